/*
 * Checks the parser for level text files: what a valid file yields, where errors are reported, and
 * which size limits hold. Most broken inputs are made from the one Valid text by swapping a single
 * piece through Replace, so each differs from a working file in a known place. Inputs for the
 * limits come mainly from Tiles, which writes a level with a given number and size of tiles.
 * Refusals are LevelFormatExceptions that carry file, line, column and what was expected there.
 */
using Delvrun.Content.Levels;

namespace Game.Tests.Content.Levels;

public class LevelFileParserTests
{
    private const string Valid = """
        // two tiles: the start and one to buy
        level First Steps
        cell 1

        tile Start
          at 0 0
          open
          neighbours East
          dirt
            1111
            1a..
            ....
          pieces
            g...
            ...s
            @.$.
          legend
            s shovel level=2

        tile East
          at 4 0
          price 100
          buypad -1 1
          dirt
            ..
            22
          pieces
            LW
            ..
          legend
            L lever doors=W
            W switchdoor
        """;

    private static string Replace(string from, string to)
    {
        // Fails at once if the text to swap is no longer in Valid; otherwise the row would go on
        // testing an unchanged, valid file.
        Assert.Contains(from, Valid);
        return Valid.Replace(from, to);
    }

    [Fact]
    public void A_valid_file_gives_its_tiles_grids_and_pieces_with_row_0_at_the_far_side()
    {
        var level = LevelFileParser.Parse(Valid, "first.level");
        Assert.Equal("First Steps", level.Name);
        Assert.Equal(2, level.Tiles.Count);
        var start = level.Tile("Start")!;
        Assert.True(start.Open);
        Assert.Equal(["East"], start.Neighbours);
        Assert.Equal((4, 3), (start.Width, start.Depth));
        // The first dirt row "1111" is z 2 in a tile three deep. In the next row, "1a..", x 1 is
        // the "a" and z is 1. A dot gives null, meaning no dirt.
        Assert.Equal(new DirtCell(1, false), start.DirtAt(0, 2));
        Assert.Equal(new DirtCell(0, true), start.DirtAt(1, 1));
        Assert.Null(start.DirtAt(0, 0));
        var player = Assert.Single(start.Pieces, p => p.Kind == PieceKind.PlayerStart);
        Assert.Equal((0, 0), (player.X, player.Z));
        // The -1 is the fallback for a missing setting, so getting 2 shows that the value was
        // really read.
        Assert.Equal(2, start.Pieces.Single(p => p.Kind == PieceKind.Shovel).Int("level", -1));
        var east = level.Tile("East")!;
        Assert.Equal((100, 4, 0), (east.Price, east.OriginX, east.OriginZ));
        Assert.Equal((-1, 1), east.BuyPad);
        Assert.Equal(["W"], east.Pieces.Single(p => p.Kind == PieceKind.Lever).List("doors"));
    }

    /// <summary>
    /// A row gives the text, line, column and part of what was expected. The column is where the
    /// bad word or number begins: in "  at 65536 0" that is 6. A row that is too short points just
    /// past its end, so "1a." after four spaces gives 8. Something missing from a tile as a whole,
    /// such as the player start, points at the tile's own line. Numbers too large for an int get
    /// the same range message as other values out of range, and so do NaN and Infinity as a cell
    /// size.
    /// </summary>
    public static TheoryData<string, int, int, string> Broken() => new()
    {
        { Replace("level First Steps", "levle First Steps"), 2, 1, "'level', 'cell' or 'tile'" },
        { Replace("cell 1", "cell -2"), 3, 6, "a cell size from 0.25 to 4" },
        { Replace("cell 1", "cell NaN"), 3, 6, "a cell size from 0.25 to 4" },
        { Replace("cell 1", "cell Infinity"), 3, 6, "a cell size from 0.25 to 4" },
        { Replace("cell 1", "cell 3.4e38"), 3, 6, "a cell size from 0.25 to 4" },
        { Replace("cell 1", "cell 1e30"), 3, 6, "a cell size from 0.25 to 4" },
        { Replace("  at 0 0", "  at 65536 0"), 6, 6, "from -1000 to 1000" },
        { Replace("  at 0 0", "  at -2147483648 2147483647"), 6, 6, "from -1000 to 1000" },
        { Replace("  at 0 0", "  at 0 99999999999999999999"), 6, 8, "from -1000 to 1000" },
        { Replace("  buypad -1 1", "  buypad -100000 3"), 23, 10, "(near the tile), from -8 to 136" },
        { Replace("  price 100", "  price -5"), 22, 9, "from 0 to 1000000000" },
        { Replace("    s shovel level=2", "    s shovel level=-1"), 18, 20, "whole number for 'level' from 1 to 9" },
        { Replace("  at 0 0", "  at 0 x"), 6, 8, "whole number of cells for z" },
        { Replace("    1a..", "    1a."), 11, 8, "dirt row 4 cells wide" },
        { Replace("    1a..", "    1x.."), 11, 6, "a dirt cell" },
        { Replace("    ...s", "    ...?"), 15, 8, "a piece: one of" },
        { Replace("    s shovel level=2", "    s shovel"), 18, 13, "'level='" },
        { Replace("    s shovel level=2", "    s shovel level=two"), 18, 20, "whole number for 'level'" },
        { Replace("    s shovel level=2", "    s spade level=2"), 18, 7, "a piece kind" },
        { Replace("    s shovel level=2", "    s shovel depth=2"), 18, 14, "a setting of a shovel" },
        { Replace("neighbours East", "neighbours West"), 8, 14, "'West' is not one" },
        { Replace("    L lever doors=W", "    L lever doors=Q"), 31, 5, "'Q' is not one" },
        { Replace("  price 100", "  price many"), 22, 9, "whole number of coins" },
        { Replace("    @.$.", "    @.$@"), 16, 1, "exactly one player start" },
        { Replace("    @.$.", "    ..$."), 5, 1, "exactly one player start" },
        { Replace("  open\n", ""), 5, 1, "at least one tile marked 'open'" },
        { Replace("    LW\n", "    WW\n"), 28, 6, "'W' once in the grid" },
        { Replace("    LW\n    ..", "    LW\n    .."), 0, 0, "" },
        { Replace("    g...\n", "    g.@.\n").Replace("    @.$.", "    ..$."), 14, 7, "an empty dirt cell under the player start" },
        { Replace("tile East", "tile Start"), 20, 6, "'Start' is taken" },
        // every number setting has its range
        { Replace("    s shovel level=2", "    s shovel level=12"), 18, 20, "'level' from 1 to 9" },
        { Replace("    s shovel level=2", "    s shovel level=2\n    x gem value=-1"), 19, 17, "'value' from 0 to 10000" },
        { Replace("    s shovel level=2", "    s shovel level=2\n    x biggem burst=99"), 19, 20, "'burst' from 0 to 24" },
        { Replace("    s shovel level=2", "    s shovel level=2\n    x biggem value=10001"), 19, 20, "'value' from 0 to 10000" },
        { Replace("    s shovel level=2", "    s shovel level=2\n    x chest coins=-5"), 19, 19, "'coins' from 0 to 10000" },
        { Replace("    s shovel level=2", "    s shovel level=2\n    x chest gems=20000"), 19, 18, "'gems' from 0 to 10000" },
        { Replace("    s shovel level=2", "    s shovel level=2\n    $ gembuyer rate=0"), 19, 21, "'rate' from 1 to 1000" },
        { Replace("    W switchdoor", "    W switchdoor open=2"), 32, 23, "'open' from 0 to 1" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_file_is_refused_with_line_column_and_what_was_expected(string text, int line, int column, string expected)
    {
        if (line == 0)
        {
            LevelFileParser.Parse(text, "x.level"); // control row: unchanged text still parses
            return;
        }
        var ex = Assert.Throws<LevelFormatException>(() => LevelFileParser.Parse(text, "broken.level"));
        Assert.Equal("broken.level", ex.File);
        Assert.Contains(expected, ex.Expected);
        Assert.Equal((line, column), (ex.Line, ex.Column));
        // The message opens with file:line:column, followed by a colon and a space.
        Assert.StartsWith($"broken.level:{line}:{column}: ", ex.Message);
    }

    /// <summary>
    /// Writes square tiles of side by side cells, 30 to a row, spaced by their side so that they do
    /// not overlap: with side 2, tile 31 lies at 2 2. Only the first tile is open and has pieces,
    /// which meets the rules of one player start and at least one open tile.
    /// </summary>
    private static string Tiles(int count, int side = 2)
    {
        var text = new System.Text.StringBuilder("level Many\n");
        for (var t = 0; t < count; t++)
        {
            text.Append($"tile T{t}\n  at {t % 30 * side} {t / 30 * side}\n");
            if (t == 0) text.Append("  open\n");
            text.Append("  dirt\n");
            // The first tile's first cell is left without dirt because the "@" goes on that same
            // cell, and a player start on dirt is refused. With side 2 the rows are ".1" and "11".
            for (var r = 0; r < side; r++) text.Append("    ").Append(t == 0 && r == 0 ? "." + new string('1', side - 1) : new string('1', side)).Append('\n');
            if (t == 0)
            {
                text.Append("  pieces\n    @").Append('.', side - 1).Append('\n');
                for (var r = 1; r < side; r++) text.Append("    ").Append('.', side).Append('\n');
            }
        }
        return text.ToString();
    }

    /// <summary>
    /// Each row breaks one limit. The first shows that the line limit covers comments too. The
    /// second adds 1200 lines of 904 characters, over a million in all, though no line is too long
    /// by itself. Five tiles of 120 by 120 make 72,000 cells, above 65,536, while their count and
    /// their sides stay within bounds. A line of 0 means that the line number is not checked.
    /// </summary>
    public static TheoryData<string, string, int> OverLimits() => new()
    {
        { new string('/', 3) + new string('x', LevelLimits.MaxLineLength) + "\n" + Valid, "a line of at most 1000 characters", 1 },
        { Valid + "\n" + string.Concat(Enumerable.Repeat("// " + new string('x', 900) + "\n", 1200)), "a level file of at most", 1 },
        { Tiles(LevelLimits.MaxTiles + 1), "at most 64 tiles", 0 },
        { Tiles(1, LevelLimits.MaxTileSide + 1), "a dirt row of at most 128 cells", 0 },
        { Tiles(5, 120), "at most 65,536 cells", 0 },
    };

    [Theory]
    [MemberData(nameof(OverLimits))]
    public void A_file_over_a_limit_is_refused_with_where_and_the_limit(string text, string expected, int line)
    {
        var ex = Assert.Throws<LevelFormatException>(() => LevelFileParser.Parse(text, "big.level"));
        Assert.Contains(expected, ex.Expected);
        if (line > 0) Assert.Equal(line, ex.Line);
        Assert.Matches(@"^big\.level:\d+:\d+: ", ex.Message);
    }

    [Fact]
    public void The_limits_themselves_are_accepted()
    {
        // Together with the rows above, which go one over, this pins both limits as inclusive: 64
        // tiles and 128 cells pass, 65 and 129 do not.
        Assert.Equal(LevelLimits.MaxTiles, LevelFileParser.Parse(Tiles(LevelLimits.MaxTiles), "many.level").Tiles.Count);
        Assert.Equal(LevelLimits.MaxTileSide, LevelFileParser.Parse(Tiles(1, LevelLimits.MaxTileSide), "wide.level").Tiles[0].Width);
    }
}
