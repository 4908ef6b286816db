/*
 * Turns an action id into the label KeyBindings puts in its refusal messages; an id with no arm
 * here comes back unchanged.
 */
namespace Engine;

/// <summary>Readable names of the bindable actions.</summary>
public static class ActionNames
{
    public static string Of(string action) => action switch
    {
        KeyBindings.MoveUp => "Move up",
        KeyBindings.MoveDown => "Move down",
        KeyBindings.MoveLeft => "Move left",
        KeyBindings.MoveRight => "Move right",
        KeyBindings.Pause => "Pause",
        KeyBindings.Tap => "Tap",
        _ => action,
    };
}
