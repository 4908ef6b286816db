namespace Engine;

/// <summary>
/// Milliseconds of update and drawing work per frame, for the run report, in fixed space however long the run:
/// the first <see cref="ExactFrames"/> frames are kept as they are (their percentiles are exact), after which every
/// figure goes into a logarithmic histogram whose buckets are 0.2 % wide, so a percentile is within 0.1 % of the
/// exact one (and never outside the smallest and largest figure seen).
/// </summary>
public sealed class FrameTimings
{
    /// <summary>Frames kept exactly before the histogram takes over.</summary>
    public const int ExactFrames = 4096;

    private readonly Series update = new();
    private readonly Series draw = new();

    public int Frames { get; private set; }

    /// <summary>Wall intervals between the frames added here (present included in a window).</summary>
    public FrameIntervals Intervals { get; } = new();

    /// <summary>
    /// Raised for each frame added, with its update and drawing milliseconds and the wall interval since the frame
    /// before it (NaN for the first): a per-frame log listens here.
    /// </summary>
    public event Action<double, double, double>? Added;

    public void Add(double updateMs, double drawMs)
    {
        Intervals.Tick();
        update.Add(updateMs);
        draw.Add(drawMs);
        Frames++;
        Added?.Invoke(updateMs, drawMs, Intervals.LastMs);
    }

    public (double P50, double P95, double P99) Update => update.Percentiles();
    public (double P50, double P95, double P99) Draw => draw.Percentiles();

    /// <summary>One figure's samples: exact at first, a histogram later.</summary>
    private sealed class Series
    {
        private const double Smallest = 1e-4; // ms; anything at or below lands in bucket 0
        private const double Largest = 1e7;   // ms; anything above lands in the last bucket
        private static readonly double LogRatio = Math.Log(1.002);
        private static readonly int BucketCount = (int)Math.Ceiling(Math.Log(Largest / Smallest) / LogRatio) + 2;

        private readonly double[] exact = new double[ExactFrames];
        private int exactCount;
        private int[]? buckets;
        private long count;
        private double min = double.PositiveInfinity, max = double.NegativeInfinity;

        public void Add(double ms)
        {
            if (!double.IsFinite(ms) || ms < 0) ms = 0;
            count++;
            if (ms < min) min = ms;
            if (ms > max) max = ms;
            if (buckets == null)
            {
                if (exactCount < exact.Length)
                {
                    exact[exactCount++] = ms;
                    return;
                }
                buckets = new int[BucketCount];
                for (var i = 0; i < exactCount; i++) buckets[Bucket(exact[i])]++;
            }
            buckets[Bucket(ms)]++;
        }

        public (double, double, double) Percentiles()
        {
            if (count == 0) return (0, 0, 0);
            if (buckets == null)
            {
                var sorted = exact.AsSpan(0, exactCount).ToArray();
                Array.Sort(sorted);
                return (At(sorted, 0.50), At(sorted, 0.95), At(sorted, 0.99));
            }
            return (FromBuckets(0.50), FromBuckets(0.95), FromBuckets(0.99));

            static double At(double[] s, double q) => s[Rank(q, s.Length)];
        }

        /// <summary>The 0-based nearest rank of quantile <paramref name="q"/> among <paramref name="n"/> sorted figures.</summary>
        private static int Rank(double q, long n) => (int)Math.Clamp((long)Math.Ceiling(q * n) - 1, 0, n - 1);

        private double FromBuckets(double q)
        {
            long rank = Rank(q, count), seen = 0;
            for (var i = 0; i < buckets!.Length; i++)
            {
                seen += buckets[i];
                if (seen > rank) return Math.Clamp(Middle(i), min, max);
            }
            return max;
        }

        private static int Bucket(double ms) =>
            ms <= Smallest ? 0 : Math.Min(BucketCount - 1, 1 + (int)(Math.Log(ms / Smallest) / LogRatio));

        /// <summary>The geometric middle of bucket <paramref name="i"/> (bucket 0 holds the figures at or below the smallest).</summary>
        private static double Middle(int i) => i == 0 ? 0 : Smallest * Math.Exp((i - 0.5) * LogRatio);
    }
}
