using Engine;

namespace Delvrun;

/// <summary>The player's tuning: walking speed factor and the digger's reach.</summary>
public sealed class PlayerStatsSO : DataAsset
{
    /// <summary>Full joystick tilt adds this times the physics step length to the per-step speed vector.</summary>
    public float MovementSpeed;

    /// <summary>Radius of the digger's capsule, in world units.</summary>
    public float DigRadius;
}
