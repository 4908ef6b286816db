namespace Engine.UI;

/// <summary>A component that places or sizes rectangles during a canvas's layout pass (parents before children).</summary>
public interface ILayoutController
{
    void ApplyLayout();
}
