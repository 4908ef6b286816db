using System.Numerics;
using Engine;

namespace Delvrun.Puzzles;

/// <summary>
/// Sinks a switch door's gate into the ground while its animator's open bool is set and raises it again when it
/// clears; the gate's collider lets the player through only while the gate is down.
/// </summary>
public sealed class SwitchDoorSlide : Behaviour
{
    public string openBool = "isOpen";
    public float sunkDepth = 1.25f;
    public float unitsPerSecond = 2.5f;

    /// <summary>The collider that blocks the passage while the gate is up.</summary>
    public Collider? block;

    /// <summary>Lamp whose colour shows open (green) or shut (red).</summary>
    public MeshRenderer? lamp;
    public Material? lampOpen;
    public Material? lampShut;

    private Animator? animator;
    private float depth = -1;
    private Vector3 rest;
    private bool? shown;

    protected override void Awake()
    {
        animator = GetComponent<Animator>();
        rest = Transform.LocalPosition;
    }

    protected override void Update()
    {
        if (animator == null) return;
        var open = animator.GetBool(openBool);
        var target = open ? sunkDepth : 0f;
        if (depth < 0) depth = target;
        var step = Time.DeltaTime * unitsPerSecond * animator.Speed;
        depth = depth < target ? MathF.Min(target, depth + step) : MathF.Max(target, depth - step);
        Transform.LocalPosition = rest - new Vector3(0, depth, 0);
        if (shown == open) return;
        shown = open;
        if (block != null) block.Enabled = !open;
        if (lamp != null) lamp.Material = open ? lampOpen : lampShut;
    }
}
