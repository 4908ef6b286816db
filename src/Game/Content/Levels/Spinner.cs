using System.Numerics;
using Engine;

namespace Delvrun.Content.Levels;

/// <summary>
/// Turns a model about the upright axis and bobs it gently about where it rests, so it catches the eye (gems, keys,
/// crystals, shovels on their stands). The model is <see cref="model"/>, else the object's first child, else the
/// object itself.
/// </summary>
public sealed class Spinner : Behaviour
{
    public float degreesPerSecond = 90f;
    public float bobHeight = 0.06f;
    public float bobSpeed = 3f;

    /// <summary>What turns and bobs; found at start when not set.</summary>
    public Transform? model;

    /// <summary>Starts each spinner at a random point of its bob, so a row of them does not move as one.</summary>
    public bool randomPhase;

    /// <summary>Keeps still once this object has left the parent it started under (a shovel taken in hand).</summary>
    public bool stopWhenMoved;

    private Transform? startParent;
    private Vector3 rest;
    private float phase;

    protected override void Start()
    {
        model ??= Transform.ChildCount > 0 ? Transform.GetChild(0) : Transform;
        rest = model.LocalPosition;
        startParent = Transform.Parent;
        if (randomPhase) phase = Random.Range(0f, MathF.Tau);
    }

    protected override void Update()
    {
        if (model == null || stopWhenMoved && Transform.Parent != startParent) return;
        model.Rotate(new Vector3(0, degreesPerSecond * Time.DeltaTime, 0), worldSpace: true);
        model.LocalPosition = rest + new Vector3(0, MathF.Sin(Time.GameTime * bobSpeed + phase) * bobHeight, 0);
    }
}
