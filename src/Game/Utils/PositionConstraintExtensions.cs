using System.Numerics;
using Engine;

/// <summary>Pointing a position constraint at one transform, and emptying it.</summary>
public static class PositionConstraintExtensions
{
    /// <summary>Makes <paramref name="newTransform"/> the constraint's first source with full weight, sets the offset and switches the constraint on.</summary>
    public static void SetConstraint(this PositionConstraint constraint, Transform newTransform, Vector3 offset)
    {
        if (constraint.SourceCount == 0) constraint.AddSource(default);
        constraint.SetSource(0, new ConstraintSource(newTransform, 1f));
        constraint.TranslationOffset = offset;
        constraint.ConstraintActive = true;
    }

    /// <summary>Removes every source.</summary>
    public static void ClearConstraint(this PositionConstraint constraint)
    {
        while (constraint.SourceCount > 0) constraint.RemoveSource(0);
    }
}
