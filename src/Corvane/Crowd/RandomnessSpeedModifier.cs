using System.Numerics;
using Engine;

namespace Corvane.Character.Crowd;

/// <summary>
/// Jitters a member's walk so a crowd does not move in lockstep: each physics step two factors are drawn around 1
/// (within <see cref="CrowdSettings.movementRandomness"/>) and scale the speed's x and z; y passes unchanged.
/// </summary>
public sealed class RandomnessSpeedModifier : Behaviour, ISpeedModifier
{
    public CrowdSettings? crowdSettings;
    public Vector2 randomValue = Vector2.One;
    public byte priority = 10;

    protected override void FixedUpdate()
    {
        var width = crowdSettings?.movementRandomness ?? new Vector2(0.2f, 0.2f);
        randomValue = new Vector2(Random.Range(1 - width.X, 1 + width.X), Random.Range(1 - width.Y, 1 + width.Y));
    }

    public Vector3 ChangeSpeed(Vector3 value) => new(value.X * randomValue.X, value.Y, value.Z * randomValue.Y);

    public byte GetSpeedPriority() => priority;
}
