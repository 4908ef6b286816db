/*
 * Feeds damaged level text through parsing, building and stepping, and checks separately that
 * tiles set far apart stay cheap to wall in. The fuzz test draws a source file, lets Mutate damage
 * it and hands the text to Run, which answers "built", "refused" or "failed" with a detail. One
 * seeded Random supplies the draws in sequence, so the order of calls on it decides what case i
 * contains. Run makes a new store and harness for each case, so a case does not see the scene of
 * the one before.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Delvrun.Content.Levels;
using Engine;
using Xunit.Abstractions;

namespace Game.Tests.Content.Levels;

/// <summary>
/// Mutated copies of the shipped level files go through the parser and, when accepted, the builder and a few
/// frames: each is refused with a <see cref="LevelFormatException"/> or builds and runs without an error line,
/// and none takes longer than the bound. A few hundred cases run by default; DELVRUN_FUZZ_CASES=N runs N.
/// </summary>
public sealed class LevelFuzzTests(ITestOutputHelper output)
{
    private const int DefaultCases = 150;
    /// <summary>
    /// Compared once Run has returned, so it covers parsing, building and the three frames
    /// together.
    /// </summary>
    private static readonly TimeSpan PerCase = TimeSpan.FromSeconds(5);

    /// <summary>
    /// Texts put in place of a number. They include both sides of the 32-bit limits, such as
    /// 2147483647 and 2147483648, and spellings that number parsers treat differently, such as NaN,
    /// 1e30, 0x10 and 1,5.
    /// </summary>
    private static readonly string[] Extremes =
    [
        "0", "-1", "1", "9", "10", "65536", "-100000", "2147483647", "-2147483648", "2147483648", "99999999999999999999",
        "NaN", "Infinity", "-Infinity", "1e30", "3.4e38", "1e-30", "0.0001", "-0", "+5", "0x10", "1,5", "", "1000", "-1000", "1001",
    ];

    private const string Noise = "0123456789.abcjxg@$#kDZ=- \t\u00e9";

    /// <summary>
    /// Falls back to 150 when the variable is missing, is not an integer, or is zero or less:
    /// "abc", "0" and "-5" each give 150.
    /// </summary>
    private static int Cases =>
        int.TryParse(Environment.GetEnvironmentVariable("DELVRUN_FUZZ_CASES"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n > 0
            ? n
            : DefaultCases;

    [Fact]
    public void Mutated_level_files_are_refused_at_a_place_or_build_and_run_cleanly_in_bounded_time()
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "content", "levels");
        var sources = LevelScenes.Files(folder).Select(File.ReadAllText).ToArray();
        // With no files, random.Next(0) would give 0 and the index below would be out of range, so
        // an empty folder is reported here first.
        Assert.NotEmpty(sources);
        // The fixed seed makes a reported case number repeatable while the level files stay the
        // same. A larger case count keeps the earlier cases and adds new ones after them.
        var random = new Random(20261224);
        int refused = 0, built = 0;
        var slowest = TimeSpan.Zero;
        var total = Stopwatch.StartNew();
        for (var i = 0; i < Cases; i++)
        {
            var text = Mutate(sources[random.Next(sources.Length)], random);
            var clock = Stopwatch.StartNew();
            var outcome = Run(text, out var detail);
            clock.Stop();
            if (clock.Elapsed > slowest) slowest = clock.Elapsed;
            Assert.True(outcome != "failed", $"case {i}: {detail}\n--- file ---\n{Shorten(text)}");
            Assert.True(clock.Elapsed < PerCase, $"case {i} took {clock.Elapsed.TotalSeconds:F1} s\n--- file ---\n{Shorten(text)}");
            if (outcome == "refused") refused++;
            else built++;
        }
        output.WriteLine($"{Cases} cases in {total.Elapsed.TotalSeconds:F1} s: {refused} refused, {built} built; slowest {slowest.TotalMilliseconds:F0} ms");
    }

    [Fact]
    public void Tiles_at_the_far_corners_get_walls_by_their_size_not_by_the_distance_between_them()
    {
        var file = LevelFileParser.Parse("""
            level Far
            tile A
              at -1000 -1000
              open
              dirt
                ...
              pieces
                @..
            tile B
              at 1000 1000
              dirt
                111
            """, "far.level");
        var store = new MemoryPreferenceStore();
        using var h = new Harness(scene => LevelBuilder.Build(scene, file, Harness.DigAssets(store), LevelBuildHooks.CreateDefault()), store);
        h.Step();
        var walls = h.Scene.AllObjects().Count(o => o.Name == "Wall");
        // A ring one cell wide around a 3x1 tile has 5 * 3 - 3 = 12 cells, so two tiles give 24,
        // well inside the range.
        Assert.InRange(walls, 16, 40); // a ring around each 3x1 tile, not the 2,000 x 2,000 cells between
        Assert.DoesNotContain(h.Messages, m => m.Level >= LogLevel.Error);
    }

    /// <summary>
    /// Exceptions are caught inside the scene callback and carried out through captured locals, so
    /// the verdict is reached here and not by the harness. A refused text has no scene worth
    /// stepping and returns early; a built one must also get through three frames without an error
    /// line.
    /// </summary>
    private static string Run(string text, out string detail)
    {
        detail = "";
        Exception? unexpected = null;
        var outcome = "built";
        var store = new MemoryPreferenceStore();
        var assets = Harness.DigAssets(store);
        using var h = new Harness(scene =>
        {
            try
            {
                LevelBuilder.Build(scene, LevelFileParser.Parse(text, "fuzz.level"), assets, LevelBuildHooks.CreateDefault());
            }
            catch (LevelFormatException e)
            {
                outcome = "refused";
                if (e.Line < 1 || e.Column < 1 && e.Line > 1) unexpected = new InvalidOperationException("no place in the file: " + e.Message);
            }
            catch (Exception e)
            {
                unexpected = e;
            }
        }, store);
        // Tested before the outcome, because a refusal without a usable place sets both and has to
        // end as failed.
        if (unexpected != null)
        {
            detail = unexpected.ToString();
            return "failed";
        }
        if (outcome == "refused") return outcome;
        h.Step(3);
        var errors = h.Messages.Where(m => m.Level >= LogLevel.Error).Select(m => m.Text).ToList();
        if (errors.Count == 0) return outcome;
        detail = $"{errors.Count} error lines, first: {errors[0]}";
        return "failed";
    }

    /// <summary>
    /// Applies one damage, or two in about a quarter of the cases. The list must keep at least one
    /// line after each step, since the next step indexes into it.
    /// </summary>
    private static string Mutate(string source, Random random)
    {
        var lines = source.Replace("\r\n", "\n").Split('\n').ToList();
        var steps = random.Next(4) == 0 ? 2 : 1;
        for (var s = 0; s < steps; s++)
        {
            var i = random.Next(lines.Count);
            switch (random.Next(8))
            {
                // Splitting on single spaces keeps the indentation as empty words, so joining
                // restores it and the damage stays in the number. With the extreme 1e30, "at 0 0"
                // can become "at 1e30 0", and "kind=0" becomes "kind=1e30".
                case 0 or 1 or 6: // a number for an extreme one
                    {
                        var words = lines[i].Split(' ');
                        var numbers = Enumerable.Range(0, words.Length).Where(w => words[w].Length > 0 && (char.IsDigit(words[w][^1]) || words[w].Contains('='))).ToList();
                        // A line without a number loses the whole line instead, so the step still
                        // does something.
                        if (numbers.Count == 0) goto case 2;
                        var w = numbers[random.Next(numbers.Count)];
                        var eq = words[w].IndexOf('=');
                        var extreme = Extremes[random.Next(Extremes.Length)];
                        words[w] = eq >= 0 ? words[w][..(eq + 1)] + extreme : extreme;
                        lines[i] = string.Join(' ', words);
                        break;
                    }
                case 2: // a line removed
                    if (lines.Count > 1) lines.RemoveAt(i);
                    break;
                case 3: // a line doubled
                    lines.Insert(i, lines[i]);
                    break;
                case 4: // a character changed
                    if (lines[i].Length > 0)
                    {
                        var chars = lines[i].ToCharArray();
                        chars[random.Next(chars.Length)] = Noise[random.Next(Noise.Length)];
                        lines[i] = new string(chars);
                    }
                    break;
                case 5: // a block of lines repeated (a tile twice, a grid taller)
                    {
                        // Takes 1 to 12 lines but stops at the end of the list: with i on the last
                        // line the count is 1.
                        var count = Math.Min(1 + random.Next(12), lines.Count - i);
                        lines.InsertRange(i, lines.GetRange(i, count));
                        break;
                    }
                default: // cut off, as a partly written file
                    lines = lines.Take(i).ToList();
                    // Length + 1 lets the last kept line be cut anywhere from empty to whole. The
                    // i > 0 test guards lines[^1], which does not exist when nothing was kept.
                    if (i > 0 && random.Next(2) == 0) lines[^1] = lines[^1][..random.Next(lines[^1].Length + 1)];
                    if (lines.Count == 0) lines.Add("");
                    break;
            }
        }
        return string.Join('\n', lines);
    }

    private static string Shorten(string text) => text.Length <= 4000 ? text : text[..4000] + "\n…";
}
