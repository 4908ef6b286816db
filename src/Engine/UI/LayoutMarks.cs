namespace Engine.UI;

/// <summary>
/// Marks a root canvas to be laid out again. The setters of everything a layout pass reads call in here when a value
/// really changes (rectangles, labels and images whose preferred size feeds a group or a fitter, layout settings,
/// hierarchy changes), so <see cref="Canvas.LayoutAll"/> can skip every canvas nothing changed on.
/// </summary>
internal static class LayoutMarks
{
    /// <summary>A change to the rectangle of <paramref name="t"/> or to what its layout reads.</summary>
    public static void Mark(Transform? t)
    {
        if (t == null) return;
        var canvas = RootCanvas(t, out _);
        if (canvas != null) MarkCanvas(canvas, t);
    }

    /// <summary>
    /// A new anchored position of <paramref name="t"/>: its own transform is already placed and its children are in its
    /// local space, so a pass is needed only where something above places its children (a layout group, a scroll view).
    /// </summary>
    public static void MarkPlaced(Transform t)
    {
        var canvas = RootCanvas(t, out var placedByAncestor);
        if (canvas != null && placedByAncestor) MarkCanvas(canvas, t);
    }

    /// <summary>
    /// A change to the preferred size of <paramref name="t"/> (a label's text, an image's sprite): it counts only where a
    /// size fitter on the element or a layout group on its parent reads that size.
    /// </summary>
    public static void MarkPreferred(Transform t)
    {
        var so = t.SceneObject;
        if (so.GetComponent<ContentSizeFitter>() == null && t.Parent?.SceneObject.GetComponent<LayoutGroup>() == null) return;
        Mark(t);
    }

    /// <summary>Called by the transform after it changed parent or place among its siblings.</summary>
    public static void HierarchyChanged(Transform t, Transform? oldParent)
    {
        var so = t.SceneObject;
        if (so.GetComponent<RectTransform>() == null) return;
        // a canvas moved under another canvas stops being a root one, and the other way round
        if (so.Runtime is { } runtime) UiRegistry.Of(runtime).OrderChanged();
        if (oldParent != null) Mark(oldParent);
        Mark(t);
    }

    /// <summary>
    /// The canvas at the root of the UI tree holding <paramref name="t"/> (the topmost canvas at or above it), and whether
    /// an ancestor below it places its children from its own state.
    /// </summary>
    private static Canvas? RootCanvas(Transform t, out bool placedByAncestor)
    {
        placedByAncestor = false;
        Canvas? root = null;
        for (var at = t; at != null; at = at.Parent)
        {
            var components = at.SceneObject.components;
            for (var i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c is Canvas canvas && !c.IsDestroyed) root = canvas;
                else if (at != t && c is ILayoutController and not WorldAnchor and not Joystick) placedByAncestor = true;
            }
        }
        return root;
    }

    private static void MarkCanvas(Canvas canvas, Transform t)
    {
        if (!canvas.inLayoutPass)
        {
            canvas.layoutDirty = true;
            return;
        }
        // inside the canvas's own pass: what it has not reached yet is laid out by it. A change to what it has already
        // laid out, or below a group it has already laid out (which read the sizes of its children, and through nested
        // groups theirs), waits for the next pass: passes run until one changes nothing, one a frame
        var stamp = canvas.passStamp;
        if (t.SceneObject.GetComponent<RectTransform>()?.laidOutInPass == stamp)
        {
            canvas.dirtiedInPass = true;
            return;
        }
        for (var a = t.Parent; a != null; a = a.Parent)
        {
            if (a.SceneObject.GetComponent<RectTransform>()?.laidOutInPass == stamp && PlacesChildren(a))
            {
                canvas.dirtiedInPass = true;
                return;
            }
        }
    }

    private static bool PlacesChildren(Transform t)
    {
        var components = t.SceneObject.components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is ILayoutController and not WorldAnchor and not Joystick && !components[i].IsDestroyed) return true;
        return false;
    }
}
