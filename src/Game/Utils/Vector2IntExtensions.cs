using Engine;

/// <summary>Helpers on integer pairs.</summary>
public static class Vector2IntExtensions
{
    /// <summary>
    /// A uniform random integer from minMax.X up to but not including minMax.Y, or including it when
    /// <paramref name="maxInclusive"/>. The result is an integer whatever the name says.
    /// </summary>
    public static int RandomFloatMinMax(this Vector2Int minMax, RandomSource random, bool maxInclusive = false) =>
        random.Range(minMax.X, maxInclusive ? minMax.Y + 1 : minMax.Y);
}
