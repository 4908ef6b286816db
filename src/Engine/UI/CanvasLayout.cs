namespace Engine.UI;

/// <summary>The layout pass of one canvas: fit it to the screen, then walk its elements parents first.</summary>
internal static class CanvasLayout
{
    [ThreadStatic] private static List<ILayoutController>? scratch;

    public static void Run(Canvas canvas)
    {
        if (canvas.IsDestroyed || canvas.Scene == null) return;
        canvas.FitToScreen(canvas.Runtime.Screen);
        scratch?.Clear(); // a pass cut short by an exception leaves nothing behind for the next
        Visit(canvas.Transform);
    }

    private static void Visit(Transform t)
    {
        var so = t.SceneObject;
        if (!so.ActiveInHierarchy) return;
        so.GetComponent<RectTransform>()?.Sync();
        var list = scratch ??= [];
        var start = list.Count;
        foreach (var c in so.Components)
            if (c is ILayoutController lc && c is Behaviour { IsActiveAndEnabled: true }) list.Add(lc);
        for (var i = start; i < list.Count; i++)
        {
            try
            {
                list[i].ApplyLayout();
            }
            catch (Exception ex)
            {
                // a faulty layout component is reported like a failing hook; the rest of the canvas is still laid out
                var b = (Behaviour)list[i];
                b.Runtime.Lifecycle.Report(b, nameof(ILayoutController.ApplyLayout), ex);
            }
        }
        list.RemoveRange(start, list.Count - start);
        var children = t.Children;
        for (var i = 0; i < children.Count; i++) Visit(children[i]);
    }
}
