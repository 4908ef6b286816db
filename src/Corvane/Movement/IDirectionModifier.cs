using System.Numerics;

namespace Corvane.Character;

/// <summary>A step of a mover's facing pipeline.</summary>
public interface IDirectionModifier
{
    Vector3 ChangeDirection(Vector3 value);
}
