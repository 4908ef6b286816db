using System.Numerics;
using Engine;

namespace Delvrun.Content;

/// <summary>Turns and gently bobs a visual in place (gems waiting in the dirt, a coin on a sign).</summary>
public sealed class Spinner : Behaviour
{
    public float degreesPerSecond = 90f;
    public float bobHeight = 0.1f;
    public float bobSpeed = 3f;
    private Vector3 rest;
    private float phase;

    protected override void Start()
    {
        rest = Transform.LocalPosition;
        phase = Random.Range(0f, MathF.Tau);
    }

    protected override void Update()
    {
        Transform.Rotate(new Vector3(0, degreesPerSecond * Time.DeltaTime, 0), true);
        Transform.LocalPosition = rest + new Vector3(0, MathF.Sin(Time.GameTime * bobSpeed + phase) * bobHeight, 0);
    }
}
