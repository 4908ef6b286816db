using Engine;

namespace Delvrun.DebugOptions;

/// <summary>A holder, kept across scene loads, whose child panels are shown and hidden together.</summary>
public class QAFPSCounter : Behaviour
{
    private static QAFPSCounter? instance;

    private static bool IsLive(QAFPSCounter? c) =>
        c != null && !c.IsDestroyed && !c.SceneObject.IsDestroyed && c.Scene?.Runtime == EngineRuntime.Active;

    public static QAFPSCounter? Instance => IsLive(instance) ? instance : null;

    protected override void Awake()
    {
        if (IsLive(instance) && instance != this)
        {
            Destroy(this);
            return;
        }
        instance = this;
        SceneObject.MarkDontDestroyOnLoad();
    }

    /// <summary>Switches every direct child of the holder: on when it is not active in the scene, else off.</summary>
    public static void Toggle()
    {
        var holder = Instance;
        if (holder == null) return;
        foreach (var child in holder.Transform.Children.ToArray())
            child.SceneObject.SetActive(!child.SceneObject.ActiveInHierarchy);
    }
}
