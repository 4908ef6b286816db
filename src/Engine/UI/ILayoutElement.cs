namespace Engine.UI;

/// <summary>Something that knows the size it would like to be: layout groups and size fitters read it.</summary>
public interface ILayoutElement
{
    float PreferredWidth { get; }
    float PreferredHeight { get; }
}
