using System.Numerics;
using Engine;

namespace Delvrun.App.Demo;

/// <summary>Floats its object up and down and turns it slowly.</summary>
public sealed class DemoBobber : Behaviour
{
    private Vector3 start;

    protected override void Start() => start = Transform.Position;

    protected override void Update()
    {
        Transform.Position = start + new Vector3(0, MathF.Sin(Time.GameTime * 2f) * 0.25f, 0);
        Transform.Rotate(new Vector3(0, 40f * Time.DeltaTime, 0));
    }
}
