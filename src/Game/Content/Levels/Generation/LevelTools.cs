using System.Globalization;
using Corvane.Levels;
using Engine;

namespace Delvrun.Content.Levels;

/// <summary>
/// The level designer's tools behind the executable's <c>--generate</c> and <c>--validate</c>: writing generated
/// levels to a folder, and playing every level of a folder with the autoplay, headless, to see which are won.
/// Each prints one table row a level: name, tiles, cubes, pieces, and the autoplay's game seconds to win.
/// </summary>
public static class LevelTools
{
    /// <summary>Game seconds the autoplay is given to win one level before it counts as lost.</summary>
    public const float TimeLimit = 900f;

    public sealed record Row(string Name, int Tiles, int Cubes, int Pieces, float Seconds, bool Won, string Note);

    public static string Header => $"{"level",-22} {"tiles",5} {"cubes",6} {"pieces",6} {"seconds",8}  result";

    public static string Format(Row r) =>
        string.Format(CultureInfo.InvariantCulture, "{0,-22} {1,5} {2,6} {3,6} {4,8:0.0}  {5}", r.Name, r.Tiles, r.Cubes, r.Pieces, r.Seconds, r.Won ? "won" : "NOT WON: " + r.Note);

    /// <summary>Writes <paramref name="count"/> generated levels (of growing difficulty) into the folder; returns their paths.</summary>
    public static IReadOnlyList<string> Generate(int count, int seed, string folder, int firstLevelNumber = 15)
    {
        Directory.CreateDirectory(folder);
        var paths = new List<string>();
        for (var i = 0; i < count; i++)
        {
            var number = firstLevelNumber + i;
            var name = $"Generated {i + 1:00}";
            var text = LevelGenerator.GenerateWinnable(name, LevelRecipe.For(number), LevelGenerator.MixSeed(seed, i), out _, out _);
            var path = Path.Combine(folder, name + ".level");
            File.WriteAllText(path, text);
            paths.Add(path);
        }
        return paths;
    }

    /// <summary>Plays the level file headless with the autoplay, from a fresh save, until it is won or the time runs out.</summary>
    public static Row Validate(string path, string contentPath)
    {
        var name = Path.GetFileNameWithoutExtension(path);
        LevelFile level;
        try
        {
            level = LevelFileParser.ParseFile(path);
        }
        catch (LevelFormatException e)
        {
            return new Row(name, 0, 0, 0, 0, false, e.Message);
        }
        var cubes = level.Tiles.Sum(t => t.Dirt.Cast<DirtCell?>().Count(c => c != null));
        var pieces = level.Tiles.Sum(t => t.Pieces.Count);
        var errors = new List<string>();
        var won = false;
        using var runtime = new EngineRuntime(new MemoryPreferenceStore(), seed: 11);
        runtime.Application.ContentPath = contentPath;
        runtime.Log.MessageLogged += m => { if (m.Level == LogLevel.Error) errors.Add(m.Text); };
        GameScenes.Register(runtime, new GameOptions { Autoplay = true });
        runtime.Scenes.Register(name, LevelScenes.FirstBuildIndex, scene => LevelScenes.BuildFromFile(scene, path));
        void Won() => won = true;
        LevelEvents.OnWinLevel += Won;
        try
        {
            runtime.Scenes.LoadImmediately(name);
            const float frame = 1f / 60f;
            while (!won && runtime.Time.GameTime < TimeLimit && errors.Count == 0) runtime.Step(frame);
        }
        finally
        {
            LevelEvents.OnWinLevel -= Won;
        }
        var note = errors.Count > 0 ? errors[0] : won ? "" : $"not won in {TimeLimit:0} game seconds";
        return new Row(level.Name.Length > 0 ? name : name, level.Tiles.Count, cubes, pieces, runtime.Time.GameTime, won && errors.Count == 0, note);
    }

    /// <summary>Validates every level file of a folder, printing the table; the rows of the levels not won are returned.</summary>
    public static IReadOnlyList<Row> ValidateFolder(string folder, string contentPath, TextWriter output)
    {
        output.WriteLine(Header);
        var failed = new List<Row>();
        foreach (var file in InNumberOrder(LevelScenes.Files(folder)))
        {
            var row = Validate(file, contentPath);
            output.WriteLine(Format(row));
            if (!row.Won) failed.Add(row);
        }
        return failed;
    }

    /// <summary>File names in the order a person counts them: "Level 2" before "Level 10", then by name.</summary>
    public static IReadOnlyList<string> InNumberOrder(IEnumerable<string> files) =>
        files.OrderBy(f => Path.GetFileNameWithoutExtension(f).TrimEnd("0123456789".ToCharArray()), StringComparer.Ordinal)
            .ThenBy(f => TrailingNumber(Path.GetFileNameWithoutExtension(f)))
            .ThenBy(f => Path.GetFileName(f), StringComparer.Ordinal)
            .ToList();

    private static long TrailingNumber(string name)
    {
        var digits = name.Length - name.TrimEnd("0123456789".ToCharArray()).Length;
        return digits is > 0 and < 19 ? long.Parse(name.AsSpan(name.Length - digits), CultureInfo.InvariantCulture) : -1;
    }
}
