using System.Numerics;

namespace Corvane.Character;

/// <summary>A step of a mover's speed pipeline; lower priorities run earlier.</summary>
public interface ISpeedModifier
{
    Vector3 ChangeSpeed(Vector3 value);

    byte GetSpeedPriority();
}
