using Engine;

namespace Delvrun;

/// <summary>
/// The tap-to-play screen's line of ways to tap: it names the tap key the player chose (Space unless rebound), and
/// follows a rebinding made while it shows.
/// </summary>
public sealed class TapKeysLabel : BindingsLabel
{
    protected override string Line(KeyBindings bindings) => $"click, touch, {KeyNames.Of(bindings[KeyBindings.Tap])}, Enter or A";
}
