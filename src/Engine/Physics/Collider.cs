namespace Engine;

/// <summary>The base of box, sphere and capsule colliders, solid or trigger.</summary>
public abstract class Collider : Behaviour
{
    public bool IsTrigger { get; set; }
}
