namespace Delvrun.Content.Levels;

/// <summary>
/// Everything the game knows of one kind of level piece, in one place: its legend name and default grid character,
/// the settings a legend line may give it, where and how often it may stand, what builds it and what the autoplay
/// makes of it. The parser, the level builder, the autoplay and content/levels/README.md's piece table all read it;
/// each subsystem registers its own kinds in a <see cref="PieceRegistry"/>.
/// </summary>
public sealed record PieceDefinition
{
    public required PieceKind Kind { get; init; }

    /// <summary>The legend name, as written in a level file.</summary>
    public string Name => Kind.Name;

    /// <summary>What the game calls one in its messages ("player start", "switch door"); the name when not given.</summary>
    public string Noun
    {
        get => noun ?? Name;
        init => noun = value;
    }

    private readonly string? noun;

    /// <summary>The grid character that places it with no legend line, or null when it needs one.</summary>
    public char? Glyph { get; init; }

    /// <summary>What it is, for the level designer (a sentence fragment, shown in the README's table).</summary>
    public required string Summary { get; init; }

    public IReadOnlyList<PieceSetting> Settings { get; init; } = [];

    /// <summary>A legend character of this kind stands in one cell only (it is named by other pieces, or is one thing).</summary>
    public bool Unique { get; init; }

    /// <summary>How many a level may hold.</summary>
    public PieceCount PerLevel { get; init; } = PieceCount.Any;

    /// <summary>It may lie on a cell that also holds dirt (digging the cube frees it); every other piece needs an empty cell.</summary>
    public bool InDirt { get; init; }

    /// <summary>Builds its scene objects on its tile; null for a kind the level builder places itself (the player start).</summary>
    public PieceBuilder? Build { get; init; }

    /// <summary>What the autoplay does with it.</summary>
    public AutoplayRole Autoplay { get; init; }

    public PieceSetting? Setting(string name) => Settings.FirstOrDefault(s => string.Equals(s.Name, name, StringComparison.OrdinalIgnoreCase));
}
