namespace Engine.UI;

/// <summary>Reads the preferred sizes layout groups and size fitters work with.</summary>
public static class LayoutUtility
{
    /// <summary>
    /// The preferred width (axis 0) or height (axis 1) of an element: a layout element's override, else the largest
    /// that its labels, images and layout groups ask for, else nothing (0).
    /// </summary>
    public static float GetPreferredSize(RectTransform rt, int axis)
    {
        var le = rt.GetComponent<LayoutElement>();
        if (le is { IsActiveAndEnabled: true })
        {
            var v = axis == 0 ? le.PreferredWidth : le.PreferredHeight;
            if (v >= 0) return v;
        }
        var found = false;
        var best = 0f;
        foreach (var c in rt.SceneObject.Components)
        {
            if (c is not ILayoutElement e || c is Behaviour { IsActiveAndEnabled: false }) continue;
            if (c is Image { Sprite: null }) continue;
            found = true;
            best = MathF.Max(best, axis == 0 ? e.PreferredWidth : e.PreferredHeight);
        }
        if (found) return best;
        // a plain rectangle asks for nothing, so a group that sizes it decides alone
        return 0;
    }

    public static float GetFlexibleSize(RectTransform rt, int axis)
    {
        var le = rt.GetComponent<LayoutElement>();
        if (le is not { IsActiveAndEnabled: true }) return 0;
        return MathF.Max(0, axis == 0 ? le.FlexibleWidth : le.FlexibleHeight);
    }

    public static bool IgnoresLayout(RectTransform rt) => rt.GetComponent<LayoutElement>() is { IsActiveAndEnabled: true, IgnoreLayout: true };
}
