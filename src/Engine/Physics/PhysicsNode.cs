namespace Engine;

/// <summary>The physics components of one transform, told when the transform moves.</summary>
internal sealed class PhysicsNode : ITransformObserver
{
    public PhysicsNode(PhysicsWorld world) => World = world;

    public PhysicsWorld World { get; }
    public readonly List<Collider> Colliders = new(1);
    public Rigidbody? Body;
    public StaticGroup? Group;

    public bool IsEmpty => Colliders.Count == 0 && Body == null && Group == null;

    public void TransformChanged(Transform transform) => World.NodeMoved(this);
}
