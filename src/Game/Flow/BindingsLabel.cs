using Engine;
using Engine.UI;

namespace Delvrun;

/// <summary>
/// A line of text that names keys the player chose: it is written when it wakes and again after every settings
/// change, so a rebinding made while it shows is followed at once. Each kind says what the line is.
/// </summary>
public abstract class BindingsLabel : Behaviour
{
    public Label? label;

    private Action<GameSettings>? onChanged;

    protected override void Awake()
    {
        label ??= GetComponent<Label>();
        Prepare();
        onChanged = _ => Refresh();
        Settings.Of(Runtime).Changed += onChanged;
        Refresh();
    }

    protected override void OnDestroy()
    {
        if (onChanged != null) Settings.Of(Runtime).Changed -= onChanged;
    }

    /// <summary>Runs once before the first line is written (with <see cref="label"/> found).</summary>
    protected virtual void Prepare()
    {
    }

    /// <summary>The line for these bindings, or null to leave the label as it is.</summary>
    protected abstract string? Line(KeyBindings bindings);

    private void Refresh()
    {
        if (label != null && Line(Input.Bindings) is { } line) label.Text = line;
    }
}
