using System.Numerics;

namespace Engine;

/// <summary>
/// Keeps its object at the weighted average of its sources' world positions plus a translation offset. While the
/// constraint is active it is applied in LateUpdate, so it follows whatever its sources did in Update.
/// <see cref="Weight"/> blends from <see cref="TranslationAtRest"/> (0) to the constrained position (1).
/// </summary>
public sealed class PositionConstraint : Behaviour
{
    private readonly List<ConstraintSource> sources = [];

    /// <summary>Only an active constraint moves its object.</summary>
    public bool ConstraintActive { get; set; }

    /// <summary>How far the object is pulled from its rest position toward the sources, 0 to 1.</summary>
    public float Weight { get; set; } = 1f;

    /// <summary>World-space offset added to the sources' position.</summary>
    public Vector3 TranslationOffset { get; set; }

    /// <summary>Where the object sits when the constraint has no weight.</summary>
    public Vector3 TranslationAtRest { get; set; }

    public int SourceCount => sources.Count;

    /// <summary>Appends a source and returns its index.</summary>
    public int AddSource(ConstraintSource source)
    {
        sources.Add(source);
        return sources.Count - 1;
    }

    public void RemoveSource(int index) => sources.RemoveAt(index);

    public ConstraintSource GetSource(int index) => sources[index];

    public void SetSource(int index, ConstraintSource source) => sources[index] = source;

    protected internal override void LateUpdate()
    {
        if (ConstraintActive) Apply();
    }

    /// <summary>Places the object now. Sources without a live transform or with no weight are skipped; with none left the object stays.</summary>
    public void Apply()
    {
        var total = 0f;
        var sum = Vector3.Zero;
        foreach (var s in sources)
        {
            if (s.SourceTransform is not { IsDestroyed: false } t || s.Weight <= 0) continue;
            total += s.Weight;
            sum += t.Position * s.Weight;
        }
        if (total <= 0) return;
        var constrained = sum / total + TranslationOffset;
        Transform.Position = Vector3.Lerp(TranslationAtRest, constrained, Math.Clamp(Weight, 0f, 1f));
    }
}
