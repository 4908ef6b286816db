using Engine;
using Engine.UI;

namespace Delvrun;

/// <summary>
/// The tap-to-play screen's line of ways to tap: it names the tap key the player chose (Space unless rebound), and
/// follows a rebinding made while it shows.
/// </summary>
public sealed class TapKeysLabel : Behaviour
{
    public Label? label;

    private Action<GameSettings>? onChanged;

    protected override void Awake()
    {
        label ??= GetComponent<Label>();
        onChanged = _ => Refresh();
        Settings.Of(Runtime).Changed += onChanged;
        Refresh();
    }

    protected override void OnDestroy()
    {
        if (onChanged != null) Settings.Of(Runtime).Changed -= onChanged;
    }

    private void Refresh()
    {
        if (label != null) label.Text = $"click, touch, {KeyNames.Of(Input.Bindings[KeyBindings.Tap])}, Enter or A";
    }
}
