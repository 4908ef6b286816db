using System.Numerics;

namespace Engine;

/// <summary>
/// The scene's walkable area: a <see cref="NavigationGrid"/> over a rectangle of the ground, baked from the solid
/// colliders standing on it when the surface starts (and again on <see cref="Bake"/>). Agents find it through
/// <see cref="Of"/>.
/// </summary>
public sealed class NavigationSurface : Behaviour
{
    public Vector2 minCorner = new(-32, -32);
    public Vector2 size = new(64, 64);
    public float cellSize = 1f;
    public float bakeMinY = 0.1f;
    public float bakeMaxY = 1.9f;
    public int bakeLayers = PhysicsWorld.AllLayers;

    private NavigationGrid? grid;

    public NavigationGrid Grid => grid ??= new NavigationGrid(minCorner, cellSize,
        Math.Max(1, (int)MathF.Ceiling(size.X / cellSize)), Math.Max(1, (int)MathF.Ceiling(size.Y / cellSize)));

    /// <summary>The first live surface of the running scenes, or none.</summary>
    public static NavigationSurface? Of(EngineRuntime runtime)
    {
        var cached = runtime.Services.Get<NavigationSurface>();
        if (cached is { IsDestroyed: false }) return cached;
        var found = runtime.Scenes.FindObjectOfType<NavigationSurface>();
        if (found != null) runtime.Services.Set(found);
        return found;
    }

    protected internal override void Start() => Bake();

    public void Bake() => Grid.Bake(Runtime.Physics, bakeMinY, bakeMaxY, bakeLayers);
}
