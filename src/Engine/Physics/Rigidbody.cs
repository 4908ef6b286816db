using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>
/// A body moved by the simulation: velocity, gravity, forces and torques, pushed out of solid colliders.
/// Every collider on this object and on its children (down to the next rigid body) is a shape of it.
/// After each fixed step its position and rotation are written to the transform; a kinematic body is moved
/// by its transform instead (placed where the transform is before each step) and pushes dynamic bodies without
/// being pushed. Contacts are frictionless: a body pressed into a wall slides along it.
/// </summary>
public sealed class Rigidbody : Behaviour, ICopyAware
{
    private Vector3 velocity;
    private Vector3 angularVelocity;
    private bool isKinematic;
    private bool useGravity = true;
    private RigidbodyConstraints constraints;
    private float mass = 1f;
    private float drag;
    private float angularDrag = 0.05f;

    internal PhysicsWorld? world;

    /// <summary>The world that readied this body for its first time in it (<see cref="PhysicsWorld.Prepare"/>), until it joins.</summary>
    internal PhysicsWorld? preparedIn;
    internal RigidBody? body;
    internal readonly List<Collider> colliders = [];
    internal bool queued;
    internal bool massDirty;
    internal Vector3 stepStartVelocity;
    internal Vector3 stepStartPosition;
    internal Vector3? escapeDirection;
    internal Vector3 lockedPosition;
    internal Vector3 lastGoodPosition;
    internal Quaternion lastGoodRotation = Quaternion.Identity;
    internal double? warnedAt;
    internal int warningsHeld;
    internal Vector3 pendingAcceleration;
    internal Vector3 pendingVelocityChange;
    internal Vector3 pendingAngularAcceleration;
    internal Vector3 pendingAngularVelocityChange;

    /// <summary>Linear velocity in world units per second.</summary>
    public Vector3 Velocity
    {
        get => body != null && !isKinematic ? body.Velocity.ToN() : velocity;
        set
        {
            velocity = Constrain(value, RigidbodyConstraints.FreezePositionX);
            if (body != null && !isKinematic) body.Velocity = velocity.ToJ();
        }
    }

    /// <summary>Angular velocity in radians per second about the world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => body != null && !isKinematic ? body.AngularVelocity.ToN() : angularVelocity;
        set
        {
            angularVelocity = Constrain(value, RigidbodyConstraints.FreezeRotationX);
            if (body != null && !isKinematic) body.AngularVelocity = angularVelocity.ToJ();
        }
    }

    /// <summary>A kinematic body ignores forces, gravity and contacts; code moves it through its transform.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            if (body != null && value) velocity = body.Velocity.ToN();
            isKinematic = value;
            world?.ApplySettings(this);
        }
    }

    public bool UseGravity
    {
        get => useGravity;
        set
        {
            useGravity = value;
            world?.ApplySettings(this);
        }
    }

    /// <summary>Axes along or about which the simulation may not move the body.</summary>
    public RigidbodyConstraints Constraints
    {
        get => constraints;
        set
        {
            constraints = value;
            velocity = Constrain(velocity, RigidbodyConstraints.FreezePositionX);
            angularVelocity = Constrain(angularVelocity, RigidbodyConstraints.FreezeRotationX);
            world?.ApplySettings(this);
        }
    }

    public bool FreezeRotation
    {
        get => (constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => Constraints = value ? constraints | RigidbodyConstraints.FreezeRotation : constraints & ~RigidbodyConstraints.FreezeRotation;
    }

    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0)) throw new ArgumentOutOfRangeException(nameof(value), value, "mass must be positive");
            mass = value;
            massDirty = true;
            world?.QueueBody(this);
        }
    }

    /// <summary>Linear drag: each fixed step the velocity shrinks by Drag times the step length (0 = none).</summary>
    public float Drag
    {
        get => drag;
        set
        {
            drag = MathF.Max(0, value);
            world?.ApplySettings(this);
        }
    }

    /// <summary>Angular drag: each fixed step the angular velocity shrinks by AngularDrag times the step length.</summary>
    public float AngularDrag
    {
        get => angularDrag;
        set
        {
            angularDrag = MathF.Max(0, value);
            world?.ApplySettings(this);
        }
    }

    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set => Transform.Rotation = value;
    }

    /// <summary>Moves the body to a point (a teleport of its transform; dynamic bodies keep their velocity).</summary>
    public void MovePosition(Vector3 position) => Transform.Position = position;

    public void MoveRotation(Quaternion rotation) => Transform.Rotation = rotation;

    /// <summary>Adds a force, acceleration, impulse or velocity change at the centre; applied in the next fixed step.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force: pendingAcceleration += force / mass; break;
            case ForceMode.Acceleration: pendingAcceleration += force; break;
            case ForceMode.Impulse: pendingVelocityChange += force / mass; break;
            case ForceMode.VelocityChange: pendingVelocityChange += force; break;
        }
    }

    /// <summary>Adds a torque (world axes); Impulse and VelocityChange act at once in the next step.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force: pendingAngularAcceleration += InverseInertia(torque); break;
            case ForceMode.Acceleration: pendingAngularAcceleration += torque; break;
            case ForceMode.Impulse: pendingAngularVelocityChange += InverseInertia(torque); break;
            case ForceMode.VelocityChange: pendingAngularVelocityChange += torque; break;
        }
    }

    private Vector3 InverseInertia(Vector3 worldTorque)
    {
        if (body == null) return worldTorque / mass;
        world?.Flush();
        var q = body.Orientation;
        var local = JVector.ConjugatedTransform(worldTorque.ToJ(), q);
        var inv = body.InverseInertia;
        var scaled = JVector.Transform(local, inv);
        return JVector.Transform(scaled, q).ToN();
    }

    internal Vector3 StoredVelocity => velocity;
    internal Vector3 StoredAngularVelocity => angularVelocity;

    internal MotionAxes AllowedMotion
    {
        get
        {
            var axes = MotionAxes.All;
            if ((constraints & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
            if ((constraints & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
            if ((constraints & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
            if ((constraints & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
            if ((constraints & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
            if ((constraints & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
            return axes;
        }
    }

    internal bool HasPositionLocks => (constraints & RigidbodyConstraints.FreezePosition) != 0;

    /// <summary>The velocity with its locked position axes zeroed.</summary>
    internal Vector3 ConstrainLinear(Vector3 v) => Constrain(v, RigidbodyConstraints.FreezePositionX);

    /// <summary>The position with its locked axes taken from <paramref name="held"/>.</summary>
    internal Vector3 HoldLocked(Vector3 p, Vector3 held)
    {
        if ((constraints & RigidbodyConstraints.FreezePositionX) != 0) p.X = held.X;
        if ((constraints & RigidbodyConstraints.FreezePositionY) != 0) p.Y = held.Y;
        if ((constraints & RigidbodyConstraints.FreezePositionZ) != 0) p.Z = held.Z;
        return p;
    }

    private Vector3 Constrain(Vector3 v, RigidbodyConstraints firstAxis)
    {
        var bit = (int)firstAxis;
        if (((int)constraints & bit) != 0) v.X = 0;
        if (((int)constraints & (bit << 1)) != 0) v.Y = 0;
        if (((int)constraints & (bit << 2)) != 0) v.Z = 0;
        return v;
    }

    internal void ClearPending()
    {
        pendingAcceleration = pendingVelocityChange = pendingAngularAcceleration = pendingAngularVelocityChange = Vector3.Zero;
    }

    /// <summary>A copy made by instantiation starts outside the world; it joins when it is enabled.</summary>
    void ICopyAware.OnCopied()
    {
        world = null;
        body = null;
        preparedIn = null;
        queued = massDirty = false;
        ClearPending();
    }

    protected internal override void OnEnable() => Runtime.Physics.Register(this);

    protected internal override void OnDisable() => world?.Unregister(this);

    internal override void OnDestroyRequested()
    {
        world?.Unregister(this);
        preparedIn?.Unprepare(this);
    }
}
