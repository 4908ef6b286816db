using System.Numerics;

namespace Engine;

/// <summary>A collision between two solid colliders, as seen from one of them.</summary>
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
    public Collider Collider { get; }

    public SceneObject SceneObject => Collider.SceneObject;
    public Transform Transform => Collider.Transform;

    /// <summary>The rigid body of the other collider, if it has one.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    /// <summary>The touching points of this step; empty when the contact has ended.</summary>
    public ContactPoint[] Contacts { get; }

    public int ContactCount => Contacts.Length;
    public ContactPoint GetContact(int index) => Contacts[index];

    /// <summary>The velocity this side's body had going into the step minus the other side's (static sides count as still).</summary>
    public Vector3 RelativeVelocity { get; }
}
