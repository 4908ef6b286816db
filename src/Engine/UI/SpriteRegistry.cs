/*
 * Holds sprites in a table reached through the runtime's services; names match by exact case, and
 * an unknown name gives null.
 */
namespace Engine.UI;

/// <summary>Sprites by name for a runtime: rich-text labels show them with &lt;sprite name="X"&gt;.</summary>
public sealed class SpriteRegistry
{
    private readonly Dictionary<string, Sprite> sprites = new(StringComparer.Ordinal);

    public static SpriteRegistry Of(EngineRuntime runtime) => runtime.Services.GetOrAdd(() => new SpriteRegistry());

    public void Register(Sprite sprite) => sprites[sprite.Name] = sprite;

    /// <summary>
    /// A name already present is overwritten, so the last registration wins; the key may differ
    /// from the sprite's own name.
    /// </summary>
    public void Register(string name, Sprite sprite) => sprites[name] = sprite;

    public Sprite? Get(string name) => sprites.TryGetValue(name, out var s) ? s : null;

    public bool Contains(string name) => sprites.ContainsKey(name);

    public IEnumerable<string> Names => sprites.Keys;
}
