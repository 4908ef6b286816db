namespace Engine;

/// <summary>
/// The keys the player has chosen for the game's actions. The arrows always move as well, Enter always taps and
/// Esc always pauses and backs out of menus; those keys and the F keys (window and developer keys) cannot be
/// bound, and no key can serve two actions.
/// </summary>
public sealed class KeyBindings
{
    public const string MoveUp = "MoveUp";
    public const string MoveDown = "MoveDown";
    public const string MoveLeft = "MoveLeft";
    public const string MoveRight = "MoveRight";
    public const string Pause = "Pause";
    public const string Tap = "Tap";

    /// <summary>Every action, in the order a settings screen lists them, with its default key.</summary>
    public static readonly IReadOnlyList<(string Action, Key Default)> Defaults =
    [
        (MoveUp, Key.W), (MoveDown, Key.S), (MoveLeft, Key.A), (MoveRight, Key.D), (Pause, Key.P), (Tap, Key.Space),
    ];

    private readonly Dictionary<string, Key> keys = Defaults.ToDictionary(d => d.Action, d => d.Default, StringComparer.Ordinal);

    public Key this[string action] => keys.TryGetValue(action, out var k) ? k : Key.None;

    public IReadOnlyDictionary<string, Key> All => keys;

    /// <summary>Why a key cannot be bound at all, or null when it can.</summary>
    public static string? Reserved(Key key) => key switch
    {
        Key.None => "that key cannot be read",
        Key.Left or Key.Right or Key.Up or Key.Down => "the arrow keys always move and steer the menus",
        Key.Enter or Key.KeypadEnter => "Enter always taps and confirms",
        Key.Escape => "Esc always pauses and goes back",
        >= Key.F1 and <= Key.F12 => "the F keys belong to the window and the developer tools",
        Key.BackQuote => "` opens the developer console",
        _ => null,
    };

    /// <summary>Binds the action to the key; false with a reason when the key is reserved or serves another action.</summary>
    public bool TryBind(string action, Key key, out string? refusal)
    {
        refusal = null;
        if (!keys.ContainsKey(action))
        {
            refusal = $"there is no action '{action}'";
            return false;
        }
        if (Reserved(key) is { } why)
        {
            refusal = $"{KeyNames.Of(key)} cannot be bound: {why}";
            return false;
        }
        foreach (var (other, k) in keys)
        {
            if (other == action || k != key) continue;
            refusal = $"{KeyNames.Of(key)} is already used for {ActionNames.Of(other)}";
            return false;
        }
        keys[action] = key;
        return true;
    }

    /// <summary>Takes a whole set of bindings at once (a saved set, a swap); refused as a whole when any key is reserved or used twice.</summary>
    public bool TrySetAll(IReadOnlyDictionary<string, Key> map, out string? refusal)
    {
        refusal = null;
        var seen = new Dictionary<Key, string>();
        foreach (var (action, _) in Defaults)
        {
            var key = map.TryGetValue(action, out var k) ? k : keys[action];
            if (Reserved(key) is { } why)
            {
                refusal = $"{KeyNames.Of(key)} cannot be bound: {why}";
                return false;
            }
            if (seen.TryGetValue(key, out var other))
            {
                refusal = $"{KeyNames.Of(key)} is used for both {ActionNames.Of(other)} and {ActionNames.Of(action)}";
                return false;
            }
            seen[key] = action;
        }
        foreach (var (action, _) in Defaults)
            if (map.TryGetValue(action, out var k)) keys[action] = k;
        return true;
    }

    public void ResetToDefaults()
    {
        foreach (var (action, key) in Defaults) keys[action] = key;
    }
}
