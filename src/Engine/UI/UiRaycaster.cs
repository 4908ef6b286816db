/*
 * Walks the canvases from last sorted to first, and each tree from last child to first with
 * children before their parent, so the first hit is the topmost. Visit carries the blocking state
 * of canvas groups down the tree.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>Finds the topmost UI raycast target under a screen point, among the canvases laid out (and so drawn) since they were enabled.</summary>
internal static class UiRaycaster
{
    public static SceneObject? Raycast(EngineRuntime runtime, Vector2 point)
    {
        var canvases = UiRegistry.Of(runtime).SortedCanvases();
        for (var i = canvases.Count - 1; i >= 0; i--)
        {
            if (!canvases[i].laidOut) continue;
            var hit = Visit(canvases[i].Transform, point, true);
            if (hit != null) return hit;
        }
        return null;
    }

    private static SceneObject? Visit(Transform t, Vector2 point, bool blocking)
    {
        var so = t.SceneObject;
        if (!so.ActiveInHierarchy) return null;
        var rt = so.GetComponent<RectTransform>();
        // Returning here skips the whole subtree, as for an inactive object.
        if (rt is { Culled: true }) return null;
        var group = so.GetComponent<CanvasGroup>();
        if (group is { IsActiveAndEnabled: true })
        {
            // Otherwise one non-blocking ancestor is enough to turn hits off. The walk still goes
            // on to the children, since a group deeper down may ignore its parents and block
            // again.
            if (group.IgnoreParentGroups) blocking = group.BlocksRaycasts;
            else blocking &= group.BlocksRaycasts;
        }
        // A point outside the mask rules out the descendants too, even those reaching beyond it.
        if (rt != null && so.GetComponent<RectMask>() is { IsActiveAndEnabled: true } && !rt.ContainsScreenPoint(point)) return null;
        var children = t.Children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            var hit = Visit(children[i], point, blocking);
            if (hit != null) return hit;
        }
        if (!blocking || rt == null) return null;
        foreach (var c in so.Components)
            if (c is Graphic { RaycastTarget: true, IsActiveAndEnabled: true } && rt.ContainsScreenPoint(point)) return so;
        return null;
    }
}
