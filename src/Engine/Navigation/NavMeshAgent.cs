using System.Numerics;

namespace Engine;

/// <summary>
/// Walks its object toward <see cref="Destination"/> along a path on the scene's <see cref="NavigationSurface"/>,
/// at <see cref="speed"/>, stopping within <see cref="stoppingDistance"/>. Moves through the object's character
/// controller when it has one (so it slides along walls and other agents' capsules), else moves the transform.
/// The path is searched again when the destination moves by more than a cell, and at most every
/// <see cref="RepathInterval"/> seconds.
/// </summary>
public sealed class NavMeshAgent : Behaviour
{
    public const float RepathInterval = 0.25f;

    public float speed = 3.5f;
    public float stoppingDistance = 0.1f;

    private readonly List<Vector3> path = [];
    private int next;
    private Vector3 destination;
    private Vector3 pathGoal;
    private bool hasDestination;
    private float lastSearch = float.NegativeInfinity;
    private CharacterController? controller;

    public Vector3 Destination
    {
        get => destination;
        set
        {
            destination = value;
            hasDestination = true;
        }
    }

    public bool HasPath => next < path.Count;

    /// <summary>What the agent moved by in the last frame, per second.</summary>
    public Vector3 Velocity { get; private set; }

    public bool IsStopped { get; set; }

    public float RemainingDistance
    {
        get
        {
            if (!HasPath) return 0;
            var total = Vector3.Distance(Flat(Transform.Position), Flat(path[next]));
            for (var i = next + 1; i < path.Count; i++) total += Vector3.Distance(Flat(path[i - 1]), Flat(path[i]));
            return total;
        }
    }

    public IReadOnlyList<Vector3> Path => path;

    protected internal override void Awake()
    {
        controller = GetComponent<CharacterController>();
        // agents made together search at different moments, so their searches do not all land in one frame
        lastSearch = -Random.Range(0f, RepathInterval);
    }

    protected internal override void Update()
    {
        Velocity = Vector3.Zero;
        if (!hasDestination || IsStopped) return;
        var position = Transform.Position;
        var surface = NavigationSurface.Of(Runtime);
        var cell = surface?.Grid.CellSize ?? 1f;
        var goalMoved = Vector3.DistanceSquared(Flat(pathGoal), Flat(destination)) > cell * cell;
        var stranded = !HasPath && Vector3.Distance(Flat(position), Flat(destination)) > stoppingDistance + cell * 0.5f;
        if ((goalMoved || stranded) && Time.GameTime - lastSearch >= RepathInterval) Search(surface, position);

        var dt = Time.DeltaTime;
        var budget = speed * dt;
        var moved = Vector3.Zero;
        var at = position;
        while (budget > 1e-6f && HasPath)
        {
            var target = path[next];
            var isLast = next == path.Count - 1;
            var to = Flat(target) - Flat(at);
            var distance = to.Length();
            var stop = isLast ? stoppingDistance : 0f;
            if (distance <= stop + 1e-4f) { next++; continue; }
            var step = MathF.Min(budget, distance - stop);
            var delta = to / distance * step;
            moved += delta;
            at += delta;
            budget -= step;
            if (step >= distance - stop - 1e-4f) next++;
        }
        if (moved == Vector3.Zero) return;
        if (controller != null) controller.Move(moved);
        else Transform.Position = position + moved;
        Velocity = dt > 0 ? (Transform.Position - position) / dt : Vector3.Zero;
    }

    private void Search(NavigationSurface? surface, Vector3 position)
    {
        lastSearch = Time.GameTime;
        pathGoal = destination;
        next = 0;
        if (surface == null || !surface.Grid.FindPath(position, destination, path))
        {
            // no surface: walk straight
            path.Clear();
            path.Add(new Vector3(destination.X, position.Y, destination.Z));
        }
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
