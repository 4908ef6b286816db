using Engine;
using Engine.UI;

namespace Delvrun;

/// <summary>
/// A help line that names the move keys the player chose (WASD unless rebound) where its <see cref="format"/> says
/// "{0}", and follows a rebinding made while it shows, as <see cref="TapKeysLabel"/> does for the tap key. Without a
/// format it takes its label's text, as the label was made, for one.
/// </summary>
public sealed class MoveKeysLabel : Behaviour
{
    public Label? label;

    /// <summary>The line, with "{0}" where the move keys are named.</summary>
    public string? format;

    private Action<GameSettings>? onChanged;

    protected override void Awake()
    {
        label ??= GetComponent<Label>();
        format ??= label?.Text;
        onChanged = _ => Refresh();
        Settings.Of(Runtime).Changed += onChanged;
        Refresh();
    }

    protected override void OnDestroy()
    {
        if (onChanged != null) Settings.Of(Runtime).Changed -= onChanged;
    }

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

    private void Refresh()
    {
        if (label != null && format != null) label.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, format, Names(Input.Bindings));
    }
}
