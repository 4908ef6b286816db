using System.Numerics;
using Engine;

namespace Delvrun;

/// <summary>Turns its object steadily and bobs it up and down (portals, pickups, logos).</summary>
public class Spin : Behaviour
{
    public Vector3 degreesPerSecond = new(0, 90, 0);
    public float bobHeight;
    public float bobSpeed = 2f;

    private Vector3 start;

    protected override void Start() => start = Transform.LocalPosition;

    protected override void Update()
    {
        Transform.Rotate(degreesPerSecond * Time.DeltaTime);
        if (bobHeight > 0) Transform.LocalPosition = start + new Vector3(0, MathF.Sin(Time.GameTime * bobSpeed) * bobHeight, 0);
    }
}
