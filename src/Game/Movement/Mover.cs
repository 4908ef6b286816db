using System.Numerics;
using Corvane.Character;
using Engine;

namespace Delvrun;

/// <summary>
/// Turns the character's modifiers into motion. Each physics step the speed vector starts at zero and passes through
/// every speed modifier in priority order, the direction vector through every direction modifier; the speed becomes
/// the rigid body's velocity (times <see cref="VelocityFactor"/>) and the direction the facing of
/// <see cref="transformToRotate"/>. Locks nest; while locked the velocity is left alone.
/// </summary>
public sealed class Mover : Behaviour
{
    public const float VelocityFactor = 35f;

    public Transform? transformToRotate;
    public bool useLerp;

    /// <summary>Fraction per second of the remaining turn, when turning smoothly.</summary>
    public float rotationSpeed = 10f;

    private int movementLock;
    private ModifierPipeline pipeline;
    private Rigidbody? rigidBody;

    public Vector3 CurrentSpeed { get; set; }
    public Vector3 CurrentDirection { get; private set; }
    public bool IgnoringMoves { get; set; }
    public bool IsMovementLocked => movementLock > 0;

    public int MovementLock
    {
        get => movementLock;
        private set => movementLock = value < 0 ? 0 : value;
    }

    public IReadOnlyList<ISpeedModifier> SpeedModifiers => pipeline.SpeedModifiers;

    protected override void Awake()
    {
        pipeline = ModifierPipeline.Collect(this);
        rigidBody = GetComponent<Rigidbody>();
        GameState.OnPauseGame += LockMovement;
        GameState.OnUnPauseGame += UnlockMovement;
    }

    protected override void OnDestroy()
    {
        GameState.OnPauseGame -= LockMovement;
        GameState.OnUnPauseGame -= UnlockMovement;
    }

    public void LockMovement()
    {
        if (rigidBody != null) rigidBody.Velocity = Vector3.Zero;
        MovementLock = movementLock + 1;
    }

    public void UnlockMovement()
    {
        if (rigidBody != null) rigidBody.Velocity = Vector3.Zero;
        MovementLock = movementLock - 1;
    }

    protected override void FixedUpdate()
    {
        pipeline.Run(IgnoringMoves, out var speed, out var direction);
        CurrentSpeed = speed;
        CurrentDirection = direction;
        if (movementLock > 0) return;
        if (rigidBody != null) rigidBody.Velocity = CurrentSpeed * VelocityFactor;
        ModifierPipeline.Face(transformToRotate, CurrentDirection, useLerp, rotationSpeed, Time.FixedDeltaTime);
    }
}
