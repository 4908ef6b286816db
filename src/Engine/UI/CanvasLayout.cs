namespace Engine.UI;

/// <summary>The layout pass of one canvas (already fitted to the screen): walk its elements parents first.</summary>
internal static class CanvasLayout
{
    [ThreadStatic] private static List<ILayoutController>? scratch;

    public static void Run(Canvas canvas)
    {
        scratch?.Clear(); // a pass cut short by an exception leaves nothing behind for the next
        Visit(canvas.Transform, canvas);
    }

    private static void Visit(Transform t, Canvas canvas)
    {
        var so = t.SceneObject;
        if (!so.ActiveInHierarchy) return;
        var rt = so.GetComponent<RectTransform>();
        rt?.Sync();
        var list = scratch ??= [];
        var start = list.Count;
        // world anchors follow the camera and are placed every frame after the passes (UiRegistry.PlaceWorldAnchors)
        foreach (var c in so.Components)
            if (c is ILayoutController lc and not WorldAnchor && c is Behaviour { IsActiveAndEnabled: true }) list.Add(lc);
        for (var i = start; i < list.Count; i++)
        {
            try
            {
                list[i].ApplyLayout();
            }
            catch (Exception ex)
            {
                // a faulty layout component is reported like a failing hook; the rest of the canvas is still laid out,
                // and the canvas is tried again next frame, as what it left undone may be owed to a passing state
                canvas.dirtiedInPass = true;
                var b = (Behaviour)list[i];
                b.Runtime.Lifecycle.Report(b, nameof(ILayoutController.ApplyLayout), ex);
            }
        }
        list.RemoveRange(start, list.Count - start);
        if (rt != null) rt.laidOutInPass = canvas.passStamp;
        var children = t.Children;
        for (var i = 0; i < children.Count; i++) Visit(children[i], canvas);
    }
}
