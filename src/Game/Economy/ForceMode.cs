namespace Delvrun;

/// <summary>Temporary stand-in for the engine's force modes until the physics layer is in.</summary>
public enum ForceMode
{
    Force = 0,
    Acceleration = 5,
    Impulse = 1,
    VelocityChange = 2,
}
