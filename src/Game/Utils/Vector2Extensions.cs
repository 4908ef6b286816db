using System.Numerics;
using Engine;

/// <summary>Helpers on two-component vectors.</summary>
public static class Vector2Extensions
{
    /// <summary>A uniform random float between minMax.X and minMax.Y, drawn from <paramref name="random"/>.</summary>
    public static float RandomFloatMinMax(this Vector2 minMax, RandomSource random) => random.Range(minMax.X, minMax.Y);

    /// <summary>The vector laid on the ground plane: (x, 0, y).</summary>
    public static Vector3 FromPlaneToVector3(this Vector2 v) => new(v.X, 0, v.Y);

    /// <summary>
    /// The two roots of a·x² + b·x + c for (a, b, c) = <paramref name="equation"/>: ((√d − b) / 2a, (−b − √d) / 2a)
    /// with d = b² − 4ac. Both are NaN when d is negative.
    /// </summary>
    public static Vector2 QuadraticFormula(this Vector3 equation)
    {
        var (a, b, c) = (equation.X, equation.Y, equation.Z);
        var d = b * b + c * (a * -4);
        var s = MathF.Sqrt(d);
        return new Vector2((s - b) / (2 * a), (-b - s) / (2 * a));
    }
}
