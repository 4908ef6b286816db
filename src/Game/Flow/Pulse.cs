using System.Numerics;
using Engine;

namespace Delvrun;

/// <summary>Breathes its object's scale in and out (call-to-action texts and buttons), on real time so it runs while paused.</summary>
public class Pulse : Behaviour
{
    public float amount = 0.06f;
    public float speed = 3f;

    protected override void Update()
    {
        var s = 1 + MathF.Sin(Time.RealTime * speed) * amount;
        Transform.LocalScale = new Vector3(s, s, 1);
    }
}
