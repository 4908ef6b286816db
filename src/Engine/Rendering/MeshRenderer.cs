namespace Engine;

/// <summary>
/// Draws its object's <see cref="MeshFilter"/> mesh with a material. A <see cref="Static"/> renderer promises not
/// to move: the host merges static renderers into a few large meshes and rebuilds them only when one appears,
/// disappears or changes.
/// </summary>
public sealed class MeshRenderer : Behaviour, ICopyAware
{
    private Material? material;
    private bool isStatic;
    private MeshFilter? filter;
    internal bool registered;
    internal bool registeredStatic;
    internal int listIndex = -1;
    private RenderWorld? world;

    /// <summary>The material; null draws plain white.</summary>
    public Material? Material
    {
        get => material;
        set
        {
            if (ReferenceEquals(material, value)) return;
            material = value;
            NotifyChanged();
        }
    }

    /// <summary>
    /// This renderer's own colour factor (RGBA in 0..1), multiplied with the material's colour when drawn. Renderers
    /// that share one material and differ only in tint (a fade, a flash) still share their draws.
    /// </summary>
    public System.Numerics.Vector4 Tint { get; set; } = System.Numerics.Vector4.One;

    /// <summary>Marks geometry that does not move, so it can be merged with its neighbours.</summary>
    public bool Static
    {
        get => isStatic;
        set
        {
            if (isStatic == value) return;
            isStatic = value;
            NotifyChanged();
        }
    }

    /// <summary>The mesh to draw, from the object's mesh filter.</summary>
    public Mesh? Mesh
    {
        get
        {
            if (filter == null || filter.IsDestroyed) filter = GetComponent<MeshFilter>();
            return filter?.Mesh;
        }
    }

    /// <summary>The world-space box around the drawn mesh.</summary>
    public Bounds WorldBounds => Mesh is { } m ? m.Bounds.Transformed(Transform.LocalToWorld) : new Bounds(Transform.Position, default);

    internal void NotifyChanged() => world?.Changed(this);

    protected internal override void OnEnable()
    {
        world = RenderWorld.Of(Runtime);
        world.Add(this);
    }

    protected internal override void OnDisable() => world?.Remove(this);

    void ICopyAware.OnCopied()
    {
        registered = false;
        registeredStatic = false;
        listIndex = -1;
        world = null;
        filter = null;
    }
}
