using System.Numerics;
using Engine;

namespace Corvane.Character;

/// <summary>
/// The modifier contract both movers share: the speed modifiers of a scene object sorted once by ascending priority
/// (a stable sort, so equal priorities keep component order), the direction modifiers in component order, folded
/// from zero each physics step; and the turn toward the walking direction.
/// </summary>
public readonly struct ModifierPipeline
{
    private readonly ISpeedModifier[] speedModifiers;
    private readonly IDirectionModifier[] directionModifiers;

    private ModifierPipeline(ISpeedModifier[] speed, IDirectionModifier[] direction)
    {
        speedModifiers = speed;
        directionModifiers = direction;
    }

    public IReadOnlyList<ISpeedModifier> SpeedModifiers => speedModifiers ?? [];

    public IReadOnlyList<IDirectionModifier> DirectionModifiers => directionModifiers ?? [];

    /// <summary>Collects the modifiers on <paramref name="owner"/>'s scene object; priorities are read only here.</summary>
    public static ModifierPipeline Collect(Component owner)
    {
        var speed = owner.GetComponents<ISpeedModifier>()
            .Select((m, i) => (m, i, p: m.GetSpeedPriority()))
            .OrderBy(x => x.p).ThenBy(x => x.i)
            .Select(x => x.m).ToArray();
        return new ModifierPipeline(speed, owner.GetComponents<IDirectionModifier>());
    }

    /// <summary>Folds zero speed and direction through the modifiers; both stay zero while moves are ignored.</summary>
    public void Run(bool ignoringMoves, out Vector3 speed, out Vector3 direction)
    {
        speed = Vector3.Zero;
        direction = Vector3.Zero;
        if (ignoringMoves || speedModifiers == null) return;
        for (var i = 0; i < speedModifiers.Length; i++) speed = speedModifiers[i].ChangeSpeed(speed);
        for (var i = 0; i < directionModifiers.Length; i++) direction = directionModifiers[i].ChangeDirection(direction);
    }

    /// <summary>
    /// Turns <paramref name="target"/> to face <paramref name="direction"/> (world up): at once, or by the fraction
    /// <paramref name="rotationSpeed"/> × <paramref name="step"/> of the remaining turn. A direction of length 1e-5
    /// or less leaves the rotation alone.
    /// </summary>
    public static void Face(Transform? target, Vector3 direction, bool useLerp, float rotationSpeed, float step)
    {
        var length = direction.Length();
        if (length <= 1e-5f || target == null) return;
        var look = MathUtil.LookRotation(direction / length, Vector3.UnitY);
        target.Rotation = useLerp ? Quaternion.Slerp(target.Rotation, look, rotationSpeed * step) : look;
    }
}
