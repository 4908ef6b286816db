using System.Numerics;
using Engine;

namespace Corvane.Character;

/// <summary>
/// Moves a character controller through the modifier pipeline: each physics step the speed and direction start at
/// zero and pass through the modifiers; the speed is applied as the controller's displacement (no factor) and the
/// direction turns <see cref="transformToRotate"/>. Locks only count: they leave no velocity behind to clear, and
/// this mover does not listen to the game's pause.
/// </summary>
public sealed class Mover : Behaviour
{
    public Transform? transformToRotate;
    public bool useLerp;

    /// <summary>Fraction per second of the remaining turn, when turning smoothly.</summary>
    public float rotationSpeed = 10f;

    private int movementLock;
    private ModifierPipeline pipeline;
    private CharacterController? characterController;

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
        characterController = GetComponent<CharacterController>();
    }

    public void LockMovement() => MovementLock = movementLock + 1;

    public void UnlockMovement() => MovementLock = movementLock - 1;

    protected override void FixedUpdate()
    {
        pipeline.Run(IgnoringMoves, out var speed, out var direction);
        CurrentSpeed = speed;
        CurrentDirection = direction;
        if (movementLock > 0) return;
        // a standing character is not swept: nothing moves, and a crowd has many standing members
        if (CurrentSpeed != Vector3.Zero) characterController?.Move(CurrentSpeed);
        ModifierPipeline.Face(transformToRotate, CurrentDirection, useLerp, rotationSpeed, Time.FixedDeltaTime);
    }
}
