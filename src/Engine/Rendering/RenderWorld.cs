namespace Engine;

/// <summary>
/// What is on screen in one runtime: the enabled renderers, lights, cameras, lines, particle systems and virtual
/// cameras, kept as they enable and disable so the host never walks the scene to find them. Static mesh renderers
/// are reported as they come and go so the host can keep its merged batches current.
/// </summary>
public sealed class RenderWorld
{
    private readonly List<MeshRenderer> renderers = [];

    /// <summary>The world of a runtime, created on first use.</summary>
    public static RenderWorld Of(EngineRuntime runtime) => runtime.Services.GetOrAdd(() => new RenderWorld());

    /// <summary>Enabled mesh renderers that are not static.</summary>
    public ListView<MeshRenderer> Renderers => new(renderers);

    /// <summary>Enabled static mesh renderers, in no particular order.</summary>
    public IReadOnlyCollection<MeshRenderer> StaticRenderers => statics;
    // a list with each renderer's place in it: adding and removing cost no hashing (a level wakes thousands)
    private readonly List<MeshRenderer> statics = [];

    public List<Camera> Cameras { get; } = [];
    public List<DirectionalLight> Lights { get; } = [];
    public List<LineRenderer> Lines { get; } = [];
    public List<ParticleSystem> ParticleSystems { get; } = [];
    public List<VirtualCamera> VirtualCameras { get; } = [];

    private int virtualCameraEnables;

    /// <summary>Numbers virtual camera enablings in this world, so that of equal priorities the latest enabled wins.</summary>
    internal int NextVirtualCameraOrder() => ++virtualCameraEnables;

    /// <summary>A static renderer was enabled.</summary>
    public event Action<MeshRenderer>? StaticAdded;

    /// <summary>A static renderer was disabled, destroyed or stopped being static.</summary>
    public event Action<MeshRenderer>? StaticRemoved;

    /// <summary>A static renderer's material or mesh was replaced.</summary>
    public event Action<MeshRenderer>? StaticChanged;

    /// <summary>The first enabled directional light, or null.</summary>
    public DirectionalLight? MainLight => Lights.Count > 0 ? Lights[0] : null;

    /// <summary>The enabled camera of highest depth, or null.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? best = null;
            foreach (var c in Cameras)
                if (best == null || c.Depth > best.Depth) best = c;
            return best;
        }
    }

    internal void Add(MeshRenderer r)
    {
        if (r.registered) return;
        r.registered = true;
        r.registeredStatic = r.Static;
        if (r.registeredStatic)
        {
            r.listIndex = statics.Count;
            statics.Add(r);
            StaticAdded?.Invoke(r);
        }
        else
        {
            r.listIndex = renderers.Count;
            renderers.Add(r);
        }
    }

    internal void Remove(MeshRenderer r)
    {
        if (!r.registered) return;
        r.registered = false;
        if (r.registeredStatic)
        {
            RemoveAt(statics, r);
            StaticRemoved?.Invoke(r);
            return;
        }
        RemoveAt(renderers, r);
    }

    private static void RemoveAt(List<MeshRenderer> list, MeshRenderer r)
    {
        var i = r.listIndex;
        var last = list.Count - 1;
        if (i >= 0 && i <= last && list[i] == r)
        {
            list[i] = list[last];
            list[i].listIndex = i;
            list.RemoveAt(last);
        }
        else list.Remove(r);
        r.listIndex = -1;
    }

    internal void Changed(MeshRenderer r)
    {
        if (!r.registered) return;
        if (r.registeredStatic != r.Static)
        {
            Remove(r);
            Add(r);
        }
        else if (r.registeredStatic) StaticChanged?.Invoke(r);
    }

    internal static void AddTo<T>(List<T> list, T item)
    {
        if (!list.Contains(item)) list.Add(item);
    }
}
