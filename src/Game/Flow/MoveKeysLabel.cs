using Engine;

namespace Delvrun;

/// <summary>
/// A help line that names the move keys the player chose (WASD unless rebound) where its <see cref="format"/> says
/// "{0}", and follows a rebinding made while it shows, as <see cref="TapKeysLabel"/> does for the tap key. Without a
/// format it takes its label's text, as the label was made, for one.
/// </summary>
public sealed class MoveKeysLabel : BindingsLabel
{
    /// <summary>The line, with "{0}" where the move keys are named.</summary>
    public string? format;

    protected override void Prepare() => format ??= label?.Text;

    protected override string? Line(KeyBindings bindings) =>
        format == null ? null : string.Format(System.Globalization.CultureInfo.InvariantCulture, format, Names(bindings));

    /// <summary>
    /// The move keys in the order of "WASD" (up, left, down, right): run together when each is one letter, else
    /// with slashes between ("Up/Left/Down/Right" would read badly run together).
    /// </summary>
    public static string Names(KeyBindings bindings)
    {
        string[] names =
        [
            KeyNames.Of(bindings[KeyBindings.MoveUp]), KeyNames.Of(bindings[KeyBindings.MoveLeft]),
            KeyNames.Of(bindings[KeyBindings.MoveDown]), KeyNames.Of(bindings[KeyBindings.MoveRight]),
        ];
        return string.Join(Array.TrueForAll(names, n => n.Length == 1) ? "" : "/", names);
    }
}
