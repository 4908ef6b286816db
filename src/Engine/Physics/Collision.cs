using System.Numerics;

namespace Engine;

/// <summary>
/// A collision between two solid colliders, as seen from one of them. The physics refills the same object (and its
/// contact array, while the number of contacts holds) for a pair on every step: copy what must outlive the callback.
/// </summary>
public sealed class Collision
{
    private static readonly ContactPoint[] NoContacts = [];

    public Collision(Collider collider) : this(collider, NoContacts, Vector3.Zero) { }

    public Collision(Collider collider, ContactPoint[] contacts, Vector3 relativeVelocity)
    {
        Collider = collider;
        Contacts = contacts;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; private set; }

    public SceneObject SceneObject => Collider.SceneObject;
    public Transform Transform => Collider.Transform;

    /// <summary>The rigid body of the other collider, if it has one.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    /// <summary>The touching points of this step; empty when the contact has ended.</summary>
    public ContactPoint[] Contacts { get; private set; }

    public int ContactCount => Contacts.Length;
    public ContactPoint GetContact(int index) => Contacts[index];

    /// <summary>The velocity this side's body had going into the step minus the other side's (static sides count as still).</summary>
    public Vector3 RelativeVelocity { get; private set; }

    /// <summary>Refills a collision the physics hands out again for the same pair next step (it allocates nothing then).</summary>
    internal Collision Set(Collider collider, ContactPoint[] contacts, Vector3 relativeVelocity)
    {
        Collider = collider;
        Contacts = contacts;
        RelativeVelocity = relativeVelocity;
        return this;
    }
}
