/*
 * Turns level text into a LevelFile in two passes, because the sections of a tile may come in any
 * order and may name things that stand further down. Parse walks the lines once, keeping the
 * current tile and its open section, and collects what it reads in a TileBuilder per tile; legend
 * lines are checked right away, grid rows are only stored. When the lines are used up, each
 * builder's Build checks its grids against each other and makes the TileFile. Validate comes last,
 * since it needs every tile. The first fault found ends the load with an exception.
 */
using System.Globalization;
using System.Runtime.CompilerServices;

namespace Delvrun.Content.Levels;

/// <summary>
/// Reads the level text format (content/levels/README.md). Every fault is a <see cref="LevelFormatException"/>
/// naming the file, the line, the column and what was expected there. The piece kinds, their grid characters and
/// settings come from a <see cref="PieceRegistry"/> (the game's own kinds when none is given).
/// </summary>
public static class LevelFileParser
{
    /// <summary>
    /// First words that end an open section: inside one, a line that starts with none of these is
    /// taken as a row. They are lower case because Parse lowers the word before it looks here, so
    /// 'Tile' and 'tile' are the same keyword.
    /// </summary>
    private static readonly HashSet<string> Keywords = ["level", "cell", "tile", "at", "open", "price", "neighbours", "buypad", "dirt", "pieces", "legend"];

    /// <summary>
    /// The file is read here and its text handed to Parse. Failures of the file system come out as
    /// a LevelFormatException too, so a caller has one exception type to handle for a missing file
    /// and for a bad line.
    /// </summary>
    public static LevelFile ParseFile(string path, PieceRegistry? pieces = null)
    {
        var name = Path.GetFileName(path);
        string text;
        try
        {
            // The size is checked before the text is read, so an oversized file is turned down
            // without being loaded into memory.
            LevelLimits.CheckFileSize(new FileInfo(path).Length, name);
            text = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new LevelFormatException(name, 0, 0, $"a readable level file ({ex.Message})");
        }
        return Parse(text, name, pieces);
    }

    /// <summary>
    /// Also usable without a file: fileName only goes into the messages and the result. The result
    /// exists only when every check has passed; no partly read level is returned.
    /// </summary>
    public static LevelFile Parse(string text, string fileName, PieceRegistry? pieces = null)
    {
        LevelLimits.CheckText(text, fileName);
        // The same registry then serves the legends, the grids and Validate, so all three agree on
        // which kinds exist.
        pieces ??= LevelBuildHooks.CreateDefault().Pieces;
        var lines = text.Replace("\r\n", "\n").Split('\n');
        string? levelName = null;
        var cell = 1f;
        var tiles = new List<TileBuilder>();
        TileBuilder? tile = null;
        // The open section of the current tile, or null outside one. Only ParseTileLine sets it,
        // and it is called only when there is a tile, so an open section implies that tile is not
        // null.
        string? section = null;

        for (var i = 0; i < lines.Length; i++)
        {
            var lineNo = i + 1;
            // Trailing blanks go first, so they do not count towards the width of a grid row.
            var raw = lines[i].TrimEnd();
            var trimmed = raw.TrimStart();
            // Blank and comment lines are skipped before the section is looked at, so they may
            // stand between grid rows without ending the section or counting as a row.
            if (trimmed.Length == 0 || trimmed.StartsWith("//", StringComparison.Ordinal)) continue;
            // The number of leading blanks, which is also the 0-based place of the first word;
            // adding 1 gives its column. For '  tile a' it is 2, and the word starts in column 3.
            var indent = raw.Length - trimmed.Length;
            var words = trimmed.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            var keyword = words[0].ToLowerInvariant();
            // Makes the exception but leaves the throw to the caller, so the compiler sees that
            // the path ends there.
            var fail = (int col, string expected) => new LevelFormatException(fileName, lineNo, col, expected);

            // Rows are stored with the column of their first character, so that Build can later
            // name the exact cell at fault as that column plus x.
            if (section != null && !Keywords.Contains(keyword))
            {
                var t = tile!;
                switch (section)
                {
                    case "dirt": t.DirtRows.Add((trimmed, lineNo, indent + 1)); break;
                    case "pieces": t.PieceRows.Add((trimmed, lineNo, indent + 1)); break;
                    case "legend": ParseLegend(t, pieces, words, trimmed, lineNo, indent + 1, fileName); break;
                }
                continue;
            }
            // A keyword closes the section even when it belongs to the same tile, so 'price' after
            // a grid ends that grid.
            section = null;

            switch (keyword)
            {
                case "level":
                    if (levelName != null) throw fail(indent + 1, "one 'level' line per file");
                    if (words.Length < 2) throw fail(indent + 6, "a level name after 'level'");
                    // Cut from the whole line and not taken from words, so a name may hold spaces.
                    // The 5 is the length of 'level'.
                    levelName = trimmed[5..].Trim();
                    break;
                case "cell":
                    if (words.Length != 2 || !LevelLimits.TryFloat(words[1], LevelLimits.MinCellSize, LevelLimits.MaxCellSize, out cell))
                        throw fail(Col(raw, 1, words), $"a cell size from {LevelLimits.MinCellSize} to {LevelLimits.MaxCellSize}, e.g. 'cell 1'");
                    break;
                case "tile":
                    // A level name before the first tile also means that tiles is still empty
                    // whenever the name is missing at the end.
                    if (levelName == null) throw fail(indent + 1, "a 'level <name>' line before the first tile");
                    if (words.Length != 2) throw fail(Col(raw, 1, words), "one tile name without spaces after 'tile'");
                    // Tile names are compared with their case, unlike keywords: 'Cave' and 'cave'
                    // are two tiles.
                    if (tiles.Any(x => x.Name == words[1])) throw fail(Col(raw, 1, words), $"a tile name not used before ('{words[1]}' is taken)");
                    if (tiles.Count == LevelLimits.MaxTiles) throw fail(indent + 1, $"at most {LevelLimits.MaxTiles} tiles in a level");
                    tile = new TileBuilder(words[1], lineNo, pieces);
                    tiles.Add(tile);
                    break;
                default:
                    if (tile == null) throw fail(indent + 1, $"'level', 'cell' or 'tile', not '{words[0]}'");
                    ParseTileLine(tile, keyword, words, raw, lineNo, indent, fileName, ref section);
                    break;
            }
        }

        if (levelName == null) throw new LevelFormatException(fileName, 1, 1, "a 'level <name>' line");
        if (tiles.Count == 0) throw new LevelFormatException(fileName, lines.Length, 1, "at least one 'tile'");
        // Adds up the cells of all tiles before Build makes a grid for any of them. A tile counts
        // as its rows times the length of its first row, so 3 rows of 4 characters add 12; Build
        // later insists that the other rows have that same length.
        var cells = 0;
        foreach (var t in tiles)
        {
            cells += t.DirtRows.Count * (t.DirtRows.Count > 0 ? t.DirtRows[0].Text.Length : 0);
            if (cells > LevelLimits.MaxCells)
                throw new LevelFormatException(fileName, t.Line, 1, $"at most {LevelLimits.MaxCells:N0} cells in all tiles together (tile '{t.Name}' goes over)");
        }
        // ToList runs each Build now, in file order, so a fault in a tile is reported here and
        // before the checks across tiles.
        var built = tiles.Select(t => t.Build(fileName)).ToList();
        Validate(built, tiles, pieces, fileName);
        return new LevelFile { FileName = fileName, Name = levelName, CellSize = cell, Tiles = built };
    }

    /// <summary>
    /// Gives the 1-based column of a word by finding the words before it in turn, each search
    /// starting behind the last hit. In 'at 3 3' word 2 is thus found in column 6 and not at the
    /// first 3 in column 4. A word that is missing gets the column where it would stand after one
    /// more space: 'at 3' gives 6.
    /// </summary>
    private static int Col(string raw, int wordIndex, string[] words)
    {
        var pos = 0;
        for (var w = 0; w <= wordIndex && w < words.Length; w++)
        {
            pos = raw.IndexOf(words[w], pos, StringComparison.Ordinal);
            if (w < wordIndex) pos += words[w].Length;
        }
        return wordIndex < words.Length ? pos + 1 : raw.Length + 2;
    }

    /// <summary>
    /// Reads one line that belongs to a tile and is no grid or legend row. Through section it tells
    /// Parse that the lines that follow are rows.
    /// </summary>
    private static void ParseTileLine(TileBuilder t, string keyword, string[] words, string raw, int lineNo, int indent, string file, ref string? section)
    {
        LevelFormatException Fail(int col, string expected) => new(file, lineNo, col, expected);
        // Reads word w as a number within min and max, where word 0 is the keyword. A missing word
        // and a bad one raise the same fault, and Col places both.
        int Int(int w, string what, int min, int max)
        {
            if (w >= words.Length || !LevelLimits.TryInt(words[w], min, max, out var v))
                throw Fail(Col(raw, w, words), $"{what} {LevelLimits.Range(min, max)}");
            return v;
        }
        const int c = LevelLimits.MaxCoordinate;
        const int pad = LevelLimits.MaxPadDistance, side = LevelLimits.MaxTileSide;

        switch (keyword)
        {
            case "at":
                t.X = Int(1, "a whole number of cells for x after 'at',", -c, c);
                t.Z = Int(2, "a whole number of cells for z after 'at x',", -c, c);
                if (words.Length > 3) throw Fail(Col(raw, 3, words), "the end of the line after 'at x z'");
                break;
            case "open":
                if (words.Length > 1) throw Fail(Col(raw, 1, words), "nothing after 'open'");
                t.Open = true;
                break;
            case "price":
                t.Price = Int(1, "a whole number of coins after 'price',", 0, LevelLimits.MaxPrice);
                break;
            case "neighbours":
                if (words.Length < 2) throw Fail(Col(raw, 1, words), "one or more tile names after 'neighbours'");
                // Names add up over several 'neighbours' lines, so the limit counts those already
                // held. The keyword is taken off: with 3 held, a line of 3 words brings the count
                // to 5.
                if (t.Neighbours.Count + words.Length - 1 > LevelLimits.MaxListLength)
                    throw Fail(Col(raw, 1, words), $"at most {LevelLimits.MaxListLength} neighbours of a tile");
                // The names are not looked up yet, because a tile may name one that is defined
                // further down; Validate does that with the position kept here.
                for (var w = 1; w < words.Length; w++) t.Neighbours.Add((words[w], lineNo, Col(raw, w, words)));
                break;
            case "buypad":
                // The upper bound uses the largest side a tile may have and not this tile's own,
                // since its dirt rows may not have been read yet.
                t.BuyPad = (Int(1, "a whole number of cells for x after 'buypad' (near the tile),", -pad, side + pad),
                            Int(2, "a whole number of cells for z after 'buypad x' (near the tile),", -pad, side + pad));
                if (words.Length > 3) throw Fail(Col(raw, 3, words), "the end of the line after 'buypad x z'");
                break;
            case "dirt":
            case "pieces":
            case "legend":
                if (words.Length > 1) throw Fail(Col(raw, 1, words), $"nothing after '{keyword}' (its rows follow on the next lines)");
                // A start line of 0 means the section has not been seen, as line numbers begin at
                // 1. Only 'legend' may be opened again in the same tile, and its lines then add
                // up.
                if (keyword == "dirt" && t.DirtLine != 0 || keyword == "pieces" && t.PiecesLine != 0)
                    throw Fail(indent + 1, $"one '{keyword}' section per tile");
                if (keyword == "dirt") t.DirtLine = lineNo;
                if (keyword == "pieces") t.PiecesLine = lineNo;
                section = keyword;
                break;
            default:
                throw Fail(indent + 1, $"a tile line ('at', 'open', 'price', 'neighbours', 'buypad', 'dirt', 'pieces', 'legend' or 'tile'), not '{words[0]}'");
        }
    }

    /// <summary>
    /// Checks one legend line and stores it under its character. The kind and the form of its
    /// settings can be judged at once from the registry; that the character is used in the grid,
    /// and that the characters it lists exist, has to wait for Build.
    /// </summary>
    private static void ParseLegend(TileBuilder t, PieceRegistry pieces, string[] words, string trimmed, int lineNo, int col, string file)
    {
        if (words[0].Length != 1) throw new LevelFormatException(file, lineNo, col, "one grid character at the start of a legend line");
        var id = words[0][0];
        if (id == '.') throw new LevelFormatException(file, lineNo, col, "a character other than '.' (it means an empty cell)");
        if (t.Legend.ContainsKey(id)) throw new LevelFormatException(file, lineNo, col, $"one legend line for '{id}'");
        var definition = words.Length < 2 ? null : pieces.Find(words[1]);
        if (definition == null)
            throw new LevelFormatException(file, lineNo, col + (words.Length < 2 ? 2 : trimmed.IndexOf(words[1], 1, StringComparison.Ordinal)),
                "a piece kind: " + string.Join(", ", pieces.Select(d => d.Name)));
        var settings = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        // Here pos is a 0-based place in trimmed, and col is the column of its first character, so
        // col + pos is a column. The search for the kind starts at 1 to pass over the grid
        // character, which could otherwise match a one-letter kind.
        var pos = trimmed.IndexOf(words[1], 1, StringComparison.Ordinal) + words[1].Length;
        for (var w = 2; w < words.Length; w++)
        {
            pos = trimmed.IndexOf(words[w], pos, StringComparison.Ordinal);
            // Rejects a word with no '=' (-1), with no name (0) or with no value ('=' at the end).
            // The split is at the first '=', so a later one is part of the value.
            var eq = words[w].IndexOf('=');
            if (eq <= 0 || eq == words[w].Length - 1)
                throw new LevelFormatException(file, lineNo, col + pos, "a setting written name=value");
            var setting = definition.Setting(words[w][..eq]);
            if (setting == null)
                throw new LevelFormatException(file, lineNo, col + pos,
                    definition.Settings.Count == 0 ? $"no settings for a {words[1]}" : $"a setting of a {words[1]}: {string.Join(", ", definition.Settings.Select(x => x.Name))}");
            var value = words[w][(eq + 1)..];
            var valueCol = col + pos + eq + 1;
            // the piece's own bounds for its setting, else the level file's bound for a setting of that name
            var (min, max) = setting.IsBounded ? (setting.Min, setting.Max)
                : LevelLimits.SettingRanges.TryGetValue(setting.Name, out var range) ? range : (0, int.MaxValue);
            // The values are only checked here; the settings keep them as text. Types without a
            // case are stored as they were written.
            switch (setting.Type)
            {
                case SettingType.Number:
                    if (!LevelLimits.TryInt(value, min, max, out _))
                        throw new LevelFormatException(file, lineNo, valueCol, $"a whole number for '{setting.Name}' {LevelLimits.Range(min, max)}");
                    break;
                case SettingType.Numbers:
                    var entries = value.Split(',', StringSplitOptions.TrimEntries);
                    if (entries.Length > LevelLimits.MaxListLength)
                        throw new LevelFormatException(file, lineNo, valueCol, $"at most {LevelLimits.MaxListLength} entries for '{setting.Name}'");
                    foreach (var n in entries)
                        if (!LevelLimits.TryInt(n, min, max, out _))
                            throw new LevelFormatException(file, lineNo, valueCol, $"{setting.Name}= listing whole numbers {LevelLimits.Range(min, max)} ('{n}' is not one)");
                    break;
                // Only the length of the list is checked, as an entry may name a character whose
                // legend line comes later. Build checks the entries.
                case SettingType.Pieces:
                    if (value.Split(',').Length > LevelLimits.MaxListLength)
                        throw new LevelFormatException(file, lineNo, valueCol, $"at most {LevelLimits.MaxListLength} entries for '{setting.Name}'");
                    break;
            }
            // Stored under the name from the definition and not the one typed in the file, which
            // is the name the check for required settings looks up.
            settings[setting.Name] = value;
            pos += words[w].Length;
        }
        foreach (var r in definition.Settings.Where(x => x.Required))
            if (!settings.ContainsKey(r.Name))
                throw new LevelFormatException(file, lineNo, col + trimmed.Length, $"the setting '{r.Name}=' for a {words[1]}");
        t.Legend[id] = (definition, settings, lineNo, col);
    }

    /// <summary>
    /// Checks what no tile can tell alone: neighbours, the open tile and the number of pieces per
    /// level. It takes the builders as well as the finished tiles because the positions of
    /// neighbour names and of tiles are only in the builders.
    /// </summary>
    private static void Validate(List<TileFile> tiles, List<TileBuilder> builders, PieceRegistry pieces, string file)
    {
        var names = tiles.Select(t => t.Name).ToHashSet();
        foreach (var b in builders)
            foreach (var (n, line, col) in b.Neighbours)
            {
                if (!names.Contains(n)) throw new LevelFormatException(file, line, col, $"the name of a tile of this level ('{n}' is not one)");
                if (n == b.Name) throw new LevelFormatException(file, line, col, "another tile's name (a tile is not its own neighbour)");
            }
        if (!tiles.Any(t => t.Open))
            throw new LevelFormatException(file, builders[0].Line, 1, "at least one tile marked 'open' (where the player starts)");
        foreach (var definition in pieces.Where(d => d.PerLevel != PieceCount.Any))
        {
            // Tiles and grid rows are both walked in file order, so placed[1] is the second piece
            // as one reads down the file, and that is the one reported. When none is placed there
            // is no line to point at, and the first tile's line is used.
            var placed = tiles.SelectMany(t => t.Pieces.Where(p => p.Kind == definition.Kind)).ToList();
            if (definition.PerLevel == PieceCount.ExactlyOne && placed.Count != 1)
                throw new LevelFormatException(file, placed.Count > 1 ? placed[1].Line : builders[0].Line, 1,
                    $"exactly one {definition.Noun}{(definition.Glyph is { } g ? $" '{g}'" : "")} in the level" + (placed.Count > 1 ? " (this is a second one)" : ""));
            if (definition.PerLevel == PieceCount.AtMostOne && placed.Count > 1)
                throw new LevelFormatException(file, placed[1].Line, 1, $"at most one {definition.Noun} in a level");
        }
    }

    /// <summary>
    /// Holds what has been read of one tile until the file ends. Parse and its helpers fill it, and
    /// Build must run only after that, because a later line may still add rows or legend entries.
    /// </summary>
    private sealed class TileBuilder(string name, int line, PieceRegistry pieces)
    {
        public string Name = name;
        public int Line = line;
        public int X, Z, Price;
        public bool Open;
        /// <summary>
        /// Stays null when the tile has no 'buypad' line, which keeps that apart from a pad at 0 0.
        /// </summary>
        public (int, int)? BuyPad;
        public int DirtLine, PiecesLine;
        public readonly List<(string Name, int Line, int Col)> Neighbours = [];
        public readonly List<(string Text, int Line, int Col)> DirtRows = [];
        public readonly List<(string Text, int Line, int Col)> PieceRows = [];
        public readonly Dictionary<char, (PieceDefinition Definition, Dictionary<string, string> Settings, int Line, int Col)> Legend = [];

        // a tile is read once a load, too few times for the runtime to optimise this loop over its cells before the
        // first loads have run it slowly (20 ms for a big level rather than 1): it is compiled optimised at once
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private DirtCell?[,] ReadDirt(string file, int width, int depth)
        {
            var dirt = new DirtCell?[width, depth];
            for (var r = 0; r < depth; r++)
            {
                var (text, line, col) = DirtRows[r];
                // The column is that of the first difference: a row of 3 in a grid 5 wide is
                // faulted just behind its last cell, a row of 7 at its sixth.
                if (text.Length != width)
                    throw new LevelFormatException(file, line, col + Math.Min(text.Length, width), $"a dirt row {width} cells wide, like the first row");
                // The grid is drawn with the greatest z at the top, so the rows are turned over:
                // with a depth of 3, the first row is z 2 and the last is z 0.
                var z = depth - 1 - r;
                for (var x = 0; x < width; x++)
                {
                    var ch = text[x];
                    // The character gives the level by its distance from '0' or 'a': '7' is level
                    // 7 without child cubes, 'c' is level 2 with them.
                    dirt[x, z] = ch switch
                    {
                        '.' => null,
                        >= '0' and <= '9' => new DirtCell(ch - '0', false),
                        >= 'a' and <= 'j' => new DirtCell(ch - 'a', true),
                        _ => throw new LevelFormatException(file, line, col + x,
                            $"a dirt cell: '.' for none, '0'-'9' for a cube of that level, 'a'-'j' for a cube of level 0-9 with child cubes (not '{ch}')"),
                    };
                }
            }
            return dirt;
        }

        // read once a tile a load, like the dirt: compiled optimised at once
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public TileFile Build(string file)
        {
            if (DirtRows.Count == 0)
                throw new LevelFormatException(file, DirtLine == 0 ? Line : DirtLine, 1, $"a 'dirt' section with at least one row in tile '{Name}'");
            var width = DirtRows[0].Text.Length;
            var depth = DirtRows.Count;
            // Both limits are checked before ReadDirt makes its array, and each fault points at
            // the first cell or row beyond the limit.
            if (width > LevelLimits.MaxTileSide)
                throw new LevelFormatException(file, DirtRows[0].Line, DirtRows[0].Col + LevelLimits.MaxTileSide, $"a dirt row of at most {LevelLimits.MaxTileSide} cells");
            if (depth > LevelLimits.MaxTileSide)
                throw new LevelFormatException(file, DirtRows[LevelLimits.MaxTileSide].Line, 1, $"at most {LevelLimits.MaxTileSide} dirt rows in a tile");
            var dirt = ReadDirt(file, width, depth);

            var placed = new List<PieceFile>();
            // A tile without piece rows is accepted and simply gets no pieces; with rows, there
            // must be one for each dirt row.
            if (PieceRows.Count > 0 && PieceRows.Count != depth)
                throw new LevelFormatException(file, PieceRows[^1].Line, 1, $"{depth} piece rows, as many as the dirt rows");
            var used = new HashSet<char>();
            for (var r = 0; r < PieceRows.Count; r++)
            {
                var (text, line, col) = PieceRows[r];
                if (text.Length != width)
                    throw new LevelFormatException(file, line, col + Math.Min(text.Length, width), $"a piece row {width} cells wide, like the dirt rows");
                // Turned over just as in ReadDirt, so that x and z name the same cell in both
                // grids.
                var z = depth - 1 - r;
                for (var x = 0; x < width; x++)
                {
                    var ch = text[x];
                    if (ch == '.') continue;
                    PieceDefinition definition;
                    IReadOnlyDictionary<string, string> settings;
                    // The legend is asked first, so a tile can give a registry glyph another
                    // meaning within its own grid.
                    if (Legend.TryGetValue(ch, out var entry))
                    {
                        definition = entry.Definition;
                        settings = entry.Settings;
                    }
                    else if (pieces.ByGlyph(ch) is { } builtIn)
                    {
                        definition = builtIn;
                        settings = new Dictionary<string, string>();
                    }
                    else
                        throw new LevelFormatException(file, line, col + x,
                            $"a piece: one of {string.Join(" ", pieces.Where(d => d.Glyph != null).Select(d => d.Glyph))} or a character given in this tile's legend (not '{ch}')");
                    // Applies to legend characters only. A kind that is not unique may stand in
                    // many cells, and its pieces are then all given the same settings object.
                    if (Legend.ContainsKey(ch) && definition.Unique && !used.Add(ch))
                        throw new LevelFormatException(file, line, col + x, $"'{ch}' once in the grid (a {definition.Noun} from the legend stands in one cell)");
                    if (dirt[x, z] != null && !definition.InDirt)
                        throw new LevelFormatException(file, line, col + x, $"an empty dirt cell under the {definition.Noun} (only {string.Join(" and ", pieces.Where(d => d.InDirt).Select(d => d.Noun + "s"))} may lie inside dirt)");
                    placed.Add(new PieceFile { Kind = definition.Kind, Id = ch, X = x, Z = z, Line = line, Settings = settings });
                }
            }

            foreach (var (id, entry) in Legend)
            {
                // Needs the finished grid, so it follows the loop above. A legend line that no
                // cell uses is a fault.
                if (!placed.Any(p => p.Id == id))
                    throw new LevelFormatException(file, entry.Line, entry.Col, $"'{id}' placed in the pieces grid (the legend names it but no cell holds it)");
                foreach (var setting in entry.Definition.Settings.Where(x => x.Type == SettingType.Pieces))
                {
                    // A setting left out here is an optional one, as ParseLegend has already
                    // insisted on the required ones.
                    if (!entry.Settings.TryGetValue(setting.Name, out var value)) continue;
                    var what = setting.RefersTo is { } r ? pieces.Find(r.Name)?.Noun ?? r.Name : "piece";
                    // Each entry must be one character from this tile's legend and, if the setting
                    // names a kind, stand for a piece of that kind. Empty entries are dropped, so
                    // 'a,,b' is read as a and b.
                    foreach (var d in value.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                        if (d.Length != 1 || !Legend.TryGetValue(d[0], out var other) || setting.RefersTo is { } kind && other.Definition.Kind != kind)
                            throw new LevelFormatException(file, entry.Line, entry.Col, $"{setting.Name}= listing {what}s of this tile's legend ('{d}' is not one)");
                }
            }

            return new TileFile
            {
                Name = Name,
                OriginX = X,
                OriginZ = Z,
                Open = Open,
                Price = Price,
                Neighbours = Neighbours.Select(n => n.Name).ToList(),
                BuyPad = BuyPad,
                Width = width,
                Depth = depth,
                Dirt = dirt,
                Pieces = placed,
            };
        }
    }
}
