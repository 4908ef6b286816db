/*
 * Shows that one PieceDefinition is enough to add a piece kind, by registering a bell and
 * following it through the parser, builder, autoplay grid and documentation table. The set of
 * pieces in the build hooks is the shared link: the same set has to be given to each of those
 * steps, or the kind is unknown there. Other tests keep the readme's table equal to the
 * definitions and check that ambiguous definitions are refused on registration.
 */
using System.Numerics;
using Delvrun;
using Delvrun.Content.Levels;
using Engine;

namespace Game.Tests.Content.Levels;

/// <summary>A piece kind only this test knows: a bell with a tone.</summary>
public sealed class TestBell : Behaviour
{
    public int tone;
}

public sealed class PieceDefinitionTests
{
    private static readonly PieceKind BellKind = new("bell");

    /// <summary>
    /// Builds a new definition on each read, so tests can register it or vary it using "with"
    /// without touching one another's copy.
    /// </summary>
    private static PieceDefinition Bell => new()
    {
        Kind = BellKind,
        Glyph = 'b',
        Summary = "a bell",
        Settings = [new("tone", SettingType.Number, "its pitch")],
        Build = (context, tile, piece) =>
        {
            var so = Visuals.Place(context, tile, piece, "Bell");
            // The fallback of 1 applies to a bell placed by its plain glyph, which has nowhere to
            // state a tone. The tone is set before the object is activated.
            so.AddComponent<TestBell>().tone = piece.Int("tone", 1);
            so.SetActive(true);
        },
        Autoplay = AutoplayRole.Wall,
    };

    /// <summary>
    /// Rows run from high Z to low, so "b.B" is Z 1 and "@.." is Z 0. The b is the definition's own
    /// glyph, while B gets its meaning and its tone from the legend.
    /// </summary>
    private const string BellLevel = """
        level Bells
        tile Start
          at 0 0
          open
          dirt
            ...
            ...
          pieces
            b.B
            @..
          legend
            B bell tone=5
        """;

    [Fact]
    public void A_new_piece_kind_is_one_definition_the_parser_builder_autoplay_and_table_all_read()
    {
        var hooks = LevelBuildHooks.CreateDefault();
        hooks.Pieces.Add(Bell);

        var level = LevelFileParser.Parse(BellLevel, "bells.level", hooks.Pieces);
        var bells = level.Tile("Start")!.Pieces.Where(p => p.Kind == BellKind).OrderBy(p => p.X).ToList();
        Assert.Equal([(0, 1, 1), (2, 1, 5)], bells.Select(p => (p.X, p.Z, p.Int("tone", 1))));

        var store = new MemoryPreferenceStore();
        var assets = Harness.DigAssets(store);
        using var h = new Harness(scene => LevelBuilder.Build(scene, level, assets, hooks), store);
        var built = h.Runtime.Scenes.FindObjectsOfType<TestBell>().OrderBy(b => b.Transform.Position.X).ToList();
        Assert.Equal([1, 5], built.Select(b => b.tone));
        // Cell (2, 1) is placed at its centre: 2 + 0.5 and 1 + 0.5.
        Assert.Equal(new Vector3(2.5f, 0, 1.5f), built[1].Transform.Position);

        var grid = new AutoplayGrid(level, hooks.Pieces);
        // Grid indices start at the level's lowest cell, hence the subtraction. The bell's cell
        // counts as a wall through its Autoplay role, and its empty neighbour does not.
        Assert.True(grid.IsWall(grid.Index(2 - grid.MinX, 1 - grid.MinZ)));
        Assert.False(grid.IsWall(grid.Index(1 - grid.MinX, 1 - grid.MinZ)));

        Assert.Contains("| `b` | `bell` | `tone=N`: its pitch | a bell | goes round it |", PieceTable.Markdown(hooks.Pieces));

        // the game's own kinds do not know it, and its settings are checked like any other's
        Assert.Contains("a piece kind: ", Assert.Throws<LevelFormatException>(() => LevelFileParser.Parse(BellLevel, "bells.level")).Expected);
        var wrong = Assert.Throws<LevelFormatException>(() => LevelFileParser.Parse(BellLevel.Replace("tone=5", "pitch=5"), "bells.level", hooks.Pieces));
        Assert.Equal("a setting of a bell: tone", wrong.Expected);
    }

    [Fact]
    public void The_levels_readme_piece_table_is_the_one_the_definitions_give()
    {
        var path = Path.Combine(RepositoryRoot(), "content", "levels", "README.md");
        var readme = File.ReadAllText(path);
        var pieces = LevelBuildHooks.CreateDefault().Pieces;
        // In this mode the readme is rewritten first and the comparison below then runs on the new
        // text, so it also checks that Rewrite and Extract agree.
        if (Environment.GetEnvironmentVariable("DELVRUN_WRITE_PIECE_TABLE") == "1")
        {
            readme = PieceTable.Rewrite(readme, pieces);
            File.WriteAllText(path, readme);
        }
        Assert.True(PieceTable.Extract(readme) == PieceTable.Markdown(pieces),
            $"{path}'s piece table differs from the piece definitions; run the tests once with DELVRUN_WRITE_PIECE_TABLE=1 to rewrite it");
    }

    /// <summary>
    /// Pairs a part of the expected message with the definition that should cause it. In the last
    /// row the bell's glyph could place a piece with no tone although the tone is required, so such
    /// a kind has to go through a legend line.
    /// </summary>
    public static TheoryData<string, PieceDefinition> Refused() => new()
    {
        { "registered already", new PieceDefinition { Kind = PieceKind.Gem, Summary = "a second gem" } },
        { "stands for 'gem' already", new PieceDefinition { Kind = new("pebble"), Glyph = 'g', Summary = "a pebble" } },
        { "cannot stand for a piece", new PieceDefinition { Kind = new("dot"), Glyph = '.', Summary = "a dot" } },
        { "one word", new PieceDefinition { Kind = new("two words"), Summary = "two words" } },
        { "through a legend line", Bell with { Settings = [new("tone", SettingType.Number, "its pitch", Required: true)] } },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_definition_that_would_make_files_ambiguous_is_refused_when_registered(string expected, PieceDefinition definition)
    {
        var pieces = LevelBuildHooks.CreateDefault().Pieces;
        var count = pieces.Count;
        Assert.Contains(expected, Assert.Throws<ArgumentException>(() => pieces.Add(definition)).Message);
        // A refused definition must leave the set as it was, not half registered.
        Assert.Equal(count, pieces.Count);
    }

    /// <summary>
    /// Climbs from the test output folder until a folder holds the solution file. Parent is null
    /// above the root, which ends the loop and leads to the exception.
    /// </summary>
    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Delvrun.sln"))) return dir.FullName;
        throw new DirectoryNotFoundException("no Delvrun.sln above " + AppContext.BaseDirectory);
    }
}
