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
            var canvas = canvases[i];
            if (!canvas.laidOut || !canvas.IsActiveAndEnabled) continue;
            // on a canvas nothing changed on since its pass every element already sits where the pass put it, so
            // the walk skips placing each one again and hands each its parent's size
            var hit = Visit(canvas.Transform, point, true, Vector2.Zero, canvas.IsLayoutDirty);
            if (hit != null) return hit;
        }
        return null;
    }

    private static SceneObject? Visit(Transform t, Vector2 point, bool blocking, Vector2 parentSize, bool sync)
    {
        var so = t.SceneObject;
        if (!so.ActiveInHierarchy) return null;
        RectTransform? rt = null;
        CanvasGroup? group = null;
        var masked = false;
        var target = false;
        var components = so.components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case { IsDestroyed: true }: break;
                case RectTransform r: rt ??= r; break;
                case CanvasGroup g: group ??= g; break;
                case RectMask m: masked |= m.IsActiveAndEnabled; break;
                case Graphic { RaycastTarget: true, IsActiveAndEnabled: true }: target = true; break;
            }
        }
        if (rt is { Culled: true }) return null;
        if (group is { IsActiveAndEnabled: true })
        {
            if (group.IgnoreParentGroups) blocking = group.BlocksRaycasts;
            else blocking &= group.BlocksRaycasts;
        }
        var size = Vector2.Zero;
        if (rt != null)
        {
            if (sync) rt.Sync();
            size = rt.SizeWithin(parentSize);
            if (masked && !rt.Hits(point, size)) return null;
        }
        var children = t.children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            var hit = Visit(children[i], point, blocking, size, sync);
            if (hit != null) return hit;
        }
        if (!blocking || rt == null || !target) return null;
        return rt.Hits(point, size) ? so : null;
    }
}
