using System.Numerics;

namespace Delvrun.CoinUI;

/// <summary>
/// A curve through keys (time, value), eased between neighbouring keys with smooth (Hermite) segments whose
/// tangents are the slopes to the neighbours; constant before the first key and after the last.
/// </summary>
public sealed class AnimationCurve
{
    private readonly List<Vector2> keys;

    public AnimationCurve(params Vector2[] keys)
    {
        this.keys = [.. keys.OrderBy(k => k.X)];
    }

    public IReadOnlyList<Vector2> Keys => keys;

    /// <summary>0 to 1 over 0 to 1, easing in and out.</summary>
    public static AnimationCurve EaseInOut(float timeStart = 0, float valueStart = 0, float timeEnd = 1, float valueEnd = 1) =>
        new(new Vector2(timeStart, valueStart), new Vector2(timeEnd, valueEnd));

    /// <summary>A straight line through two keys (one key: a constant).</summary>
    public static AnimationCurve Linear(float timeStart = 0, float valueStart = 0, float timeEnd = 1, float valueEnd = 1) =>
        new(new Vector2(timeStart, valueStart), new Vector2(timeStart + (timeEnd - timeStart) / 3, valueStart + (valueEnd - valueStart) / 3),
            new Vector2(timeStart + (timeEnd - timeStart) * 2 / 3, valueStart + (valueEnd - valueStart) * 2 / 3), new Vector2(timeEnd, valueEnd));

    public float Evaluate(float time)
    {
        if (keys.Count == 0) return 0;
        if (time <= keys[0].X) return keys[0].Y;
        if (time >= keys[^1].X) return keys[^1].Y;
        var i = 1;
        while (keys[i].X < time) i++;
        var a = keys[i - 1];
        var b = keys[i];
        var span = b.X - a.X;
        if (span <= 0) return b.Y;
        var t = (time - a.X) / span;
        var ma = Tangent(i - 1) * span;
        var mb = Tangent(i) * span;
        var t2 = t * t;
        var t3 = t2 * t;
        return (2 * t3 - 3 * t2 + 1) * a.Y + (t3 - 2 * t2 + t) * ma + (-2 * t3 + 3 * t2) * b.Y + (t3 - t2) * mb;
    }

    private float Tangent(int i)
    {
        // the end keys are flat; inner keys take the slope between their neighbours
        if (i == 0 || i == keys.Count - 1) return keys.Count == 2 ? 0 : Slope(Math.Max(i - 1, 0), Math.Min(i + 1, keys.Count - 1));
        return Slope(i - 1, i + 1);
    }

    private float Slope(int from, int to)
    {
        var d = keys[to].X - keys[from].X;
        return d <= 0 ? 0 : (keys[to].Y - keys[from].Y) / d;
    }
}
