namespace Engine.UI;

/// <summary>Overrides what layout groups read of an element: its preferred size (negative: not set), or leaves it out.</summary>
public sealed class LayoutElement : Behaviour
{
    public float PreferredWidth { get; set; } = -1;
    public float PreferredHeight { get; set; } = -1;

    /// <summary>A share of the space left over, when the group expands its children.</summary>
    public float FlexibleWidth { get; set; } = -1;
    public float FlexibleHeight { get; set; } = -1;

    public bool IgnoreLayout { get; set; }
}
