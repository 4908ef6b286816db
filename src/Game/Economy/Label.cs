using Engine;

namespace Delvrun;

/// <summary>Temporary stand-in for the UI text label until the UI model is in (same member).</summary>
public sealed class Label : Behaviour
{
    public string Text { get; set; } = "";
}
