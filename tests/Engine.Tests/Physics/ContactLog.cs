/*
 * Turns physics callbacks into text lines that a test can compare with an expected sequence. The
 * trigger and collision handlers go through Add, and entering collisions are also kept whole for
 * checks on their details.
 */
using Engine;

namespace Engine.Tests.Physics;

/// <summary>Writes every trigger and collision callback it gets as "object:Event:other" into a shared list.</summary>
internal sealed class ContactLog : Behaviour
{
    /// <summary>
    /// A settable field, so several logs can be given the same list and their events appear in one
    /// order.
    /// </summary>
    public List<string> Lines = [];
    /// <summary>
    /// Filled on enter only; stay and exit leave their mark in Lines alone.
    /// </summary>
    public List<Collision> Collisions = [];

    private void Add(string what, Collider other) => Lines.Add($"{Name}:{what}:{other.Name}");

    protected internal override void OnTriggerEnter(Collider other) => Add("TriggerEnter", other);
    protected internal override void OnTriggerStay(Collider other) => Add("TriggerStay", other);
    protected internal override void OnTriggerExit(Collider other) => Add("TriggerExit", other);

    protected internal override void OnCollisionEnter(Collision collision)
    {
        Collisions.Add(collision);
        Add("CollisionEnter", collision.Collider);
    }

    protected internal override void OnCollisionStay(Collision collision) => Add("CollisionStay", collision.Collider);
    protected internal override void OnCollisionExit(Collision collision) => Add("CollisionExit", collision.Collider);
}
