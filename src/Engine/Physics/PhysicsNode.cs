namespace Engine;

/// <summary>The physics components of one transform, told when the transform moves.</summary>
internal sealed class PhysicsNode : ITransformObserver
{
    // the first collider is held here and the rest, in the order they came, in a list made for a second one: an
    // object nearly always has one collider, and a level has thousands of them
    private Collider? first;
    private List<Collider>? more;

    public PhysicsNode(PhysicsWorld world) => World = world;

    public PhysicsWorld World { get; }
    public Rigidbody? Body;
    public StaticGroup? Group;

    public bool IsEmpty => first == null && Body == null && Group == null;

    public void Add(Collider c)
    {
        if (first == null) first = c;
        else (more ??= new List<Collider>(2)).Add(c);
    }

    public void Remove(Collider c)
    {
        if (ReferenceEquals(first, c))
        {
            if (more is { Count: > 0 })
            {
                first = more[0];
                more.RemoveAt(0);
            }
            else first = null;
        }
        else more?.Remove(c);
    }

    /// <summary>Queues every collider of the transform in the world, in the order they came.</summary>
    public void QueueAll()
    {
        if (first == null) return;
        World.QueueCollider(first, rebuild: false);
        if (more == null) return;
        foreach (var c in more) World.QueueCollider(c, rebuild: false);
    }

    public void TransformChanged(Transform transform) => World.NodeMoved(this);
}
