using Engine.UI;

namespace Delvrun;

/// <summary>One stop of a <see cref="MenuNavigator"/>: the element it outlines, what Enter / A does, and what left and right do.</summary>
public sealed class MenuItem
{
    public MenuItem(RectTransform rect, Action? submit = null, Action<int>? adjust = null)
    {
        Rect = rect;
        Submit = submit;
        Adjust = adjust;
    }

    public RectTransform Rect { get; }
    public Action? Submit { get; }

    /// <summary>Called with -1 for left and +1 for right (a slider's step, the next choice).</summary>
    public Action<int>? Adjust { get; }

    /// <summary>The outline shown while the item has the focus.</summary>
    internal Image? Ring { get; set; }

    public bool Usable => Rect.SceneObject.ActiveInHierarchy && !Rect.IsDestroyed;

    /// <summary>A button as an item: Enter presses it.</summary>
    public static MenuItem For(Button button) => new(button.RectTransform, button.Press);
}
