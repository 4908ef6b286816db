namespace Engine.UI;

/// <summary>Lays its children out top to bottom with <see cref="LayoutGroup.Spacing"/> between them.</summary>
public sealed class VerticalLayoutGroup : LayoutGroup
{
    protected override int MainAxis => 1;
}
