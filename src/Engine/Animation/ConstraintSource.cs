namespace Engine;

/// <summary>One source of a constraint: a transform to follow and how much it counts among the sources.</summary>
public record struct ConstraintSource(Transform? SourceTransform, float Weight);
