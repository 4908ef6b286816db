namespace Engine.UI;

/// <summary>Lays its children out left to right with <see cref="LayoutGroup.Spacing"/> between them.</summary>
public sealed class HorizontalLayoutGroup : LayoutGroup
{
    protected override int MainAxis => 0;
}
