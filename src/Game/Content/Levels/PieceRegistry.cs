using System.Collections;

namespace Delvrun.Content.Levels;

/// <summary>
/// The piece kinds a level file may use, each by its <see cref="PieceDefinition"/>, in registration order. Names are
/// matched without regard to case; names and grid characters are unique. One per <see cref="LevelBuildHooks"/>.
/// </summary>
public sealed class PieceRegistry : IEnumerable<PieceDefinition>
{
    private readonly List<PieceDefinition> definitions = [];
    private readonly Dictionary<string, PieceDefinition> byName = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<char, PieceDefinition> byGlyph = [];

    /// <summary>Characters the dirt grid and the pieces grid use for themselves, never a piece's.</summary>
    public const string ReservedGlyphs = ".";

    public int Count => definitions.Count;

    public void Add(PieceDefinition definition)
    {
        if (string.IsNullOrWhiteSpace(definition.Name) || definition.Name.Any(char.IsWhiteSpace))
            throw new ArgumentException($"a piece kind's name is one word ('{definition.Name}')", nameof(definition));
        if (byName.ContainsKey(definition.Name))
            throw new ArgumentException($"the piece kind '{definition.Name}' is registered already", nameof(definition));
        if (definition.Glyph is { } g)
        {
            if (definition.Settings.Any(x => x.Required))
                throw new ArgumentException($"'{definition.Name}' needs settings, so it is placed through a legend line, not by a grid character", nameof(definition));
            if (ReservedGlyphs.Contains(g) || char.IsWhiteSpace(g))
                throw new ArgumentException($"'{g}' cannot stand for a piece", nameof(definition));
            if (byGlyph.TryGetValue(g, out var other))
                throw new ArgumentException($"'{g}' stands for '{other.Name}' already", nameof(definition));
            byGlyph[g] = definition;
        }
        definitions.Add(definition);
        byName[definition.Name] = definition;
    }

    /// <summary>Puts <paramref name="definition"/> in the place of the registered one of its kind (a test's builder, say).</summary>
    public void Replace(PieceDefinition definition)
    {
        var i = definitions.FindIndex(d => d.Kind == definition.Kind);
        if (i < 0) throw new ArgumentException($"no piece kind '{definition.Name}' to replace", nameof(definition));
        var old = definitions[i];
        if (old.Glyph is { } g) byGlyph.Remove(g);
        if (definition.Glyph is { } ng && byGlyph.TryGetValue(ng, out var taken))
        {
            if (old.Glyph is { } og) byGlyph[og] = old;
            throw new ArgumentException($"'{ng}' stands for '{taken.Name}' already", nameof(definition));
        }
        definitions[i] = definition;
        byName[definition.Name] = definition;
        if (definition.Glyph is { } glyph) byGlyph[glyph] = definition;
    }

    public PieceDefinition this[PieceKind kind] =>
        Find(kind.Name) ?? throw new KeyNotFoundException($"no piece kind '{kind.Name}' is registered");

    public PieceDefinition? Find(string name) => byName.GetValueOrDefault(name);

    public PieceDefinition? ByGlyph(char glyph) => byGlyph.GetValueOrDefault(glyph);

    public IEnumerator<PieceDefinition> GetEnumerator() => definitions.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
