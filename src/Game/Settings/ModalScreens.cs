using Engine;

namespace Delvrun;

/// <summary>
/// The screens open over everything else (settings, a confirmation card), innermost last. While one is open, keys
/// and menus outside it wait; the frame one closes in, they wait too, so the key that closed it does nothing more.
/// </summary>
public sealed class ModalScreens
{
    private readonly EngineRuntime runtime;
    private readonly List<SceneObject> open = [];
    private int closedFrame = -1;

    private ModalScreens(EngineRuntime runtime) => this.runtime = runtime;

    public static ModalScreens Of(EngineRuntime runtime) => runtime.Services.GetOrAdd(runtime, static r => new ModalScreens(r));

    public bool AnyOpen => open.Count > 0;

    public SceneObject? Top => open.Count > 0 ? open[^1] : null;

    public void Push(SceneObject root)
    {
        open.Remove(root);
        open.Add(root);
    }

    public void Pop(SceneObject root)
    {
        if (open.Remove(root)) closedFrame = runtime.Time.FrameCount;
    }

    /// <summary>True when input meant for <paramref name="target"/> must wait: another screen is on top, or one just closed.</summary>
    public bool Blocks(SceneObject target)
    {
        open.RemoveAll(o => o.IsDestroyed);
        if (closedFrame == runtime.Time.FrameCount) return true;
        var top = Top;
        if (top == null) return false;
        for (var t = target.Transform; t != null; t = t.Parent)
            if (t.SceneObject == top) return false;
        return true;
    }
}
