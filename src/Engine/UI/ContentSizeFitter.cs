/*
 * Changing a fit mode, enabling or disabling marks the layout for another pass; the canvas pass
 * calls ApplyLayout, which resizes the RectTransform on each axis set to PreferredSize.
 */
namespace Engine.UI;

/// <summary>Sizes its element to the preferred size of what it holds (a scroll view's content around a column of lines).</summary>
public sealed class ContentSizeFitter : Behaviour, ILayoutController
{
    private FitMode horizontalFit;
    private FitMode verticalFit = FitMode.PreferredSize;

    public FitMode HorizontalFit { get => horizontalFit; set { if (horizontalFit != value) { horizontalFit = value; Changed(); } } }
    public FitMode VerticalFit { get => verticalFit; set { if (verticalFit != value) { verticalFit = value; Changed(); } } }

    protected internal override void OnEnable() => Changed();

    protected internal override void OnDisable() => Changed();

    private void Changed()
    {
        // Before the component has an owner there is no Transform to mark.
        if (owner != null) LayoutMarks.Mark(Transform);
    }

    public void ApplyLayout()
    {
        var rt = GetComponent<RectTransform>();
        if (rt == null) return;
        if (HorizontalFit == FitMode.PreferredSize) Fit(rt, 0);
        if (VerticalFit == FitMode.PreferredSize) Fit(rt, 1);
    }

    private void Fit(RectTransform rt, int axis)
    {
        // The largest preference wins, not the sum: 80 and 120 give 120, and negatives count as 0.
        var best = 0f;
        var found = false;
        foreach (var c in SceneObject.Components)
        {
            if (c is not ILayoutElement e || c is Behaviour { IsActiveAndEnabled: false }) continue;
            found = true;
            best = MathF.Max(best, axis == 0 ? e.PreferredWidth : e.PreferredHeight);
        }
        // Without an active layout element the axis keeps its size instead of collapsing to 0.
        if (!found) return;
        if (MathF.Abs((axis == 0 ? rt.Width : rt.Height) - best) > 0.001f) rt.SetSizeWithCurrentAnchors(axis, best);
    }
}
