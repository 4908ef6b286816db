using System.Globalization;

namespace Corvane.ZuntUtils;

/// <summary>
/// A frame-rate read-out: the current frame rate, the average over the run, and the frame rates of the slowest
/// 10 % and 1 % of recent frames. Also offers the run's average to other code through <see cref="AverageFPS"/>.
/// </summary>
public class FPSDisplay : Singleton<FPSDisplay>
{

    public Engine.UI.Label? fpsValue;
    public Engine.UI.Label? averageValue;
    public Engine.UI.Label? tenPercentValue;
    public Engine.UI.Label? onePercentValue;

    public float initializationIgnoreTime = 1f;
    public float updateFPSInterval = 0.25f;
    public float updateLowerValuesInterval = 1f;

    private readonly FrameTimeStats allFrameTimes = new();
    private float lastLowerValuesUpdate;
    private float lastFpsUpdate;

    /// <summary>The mean frame rate over every recorded frame, truncated to a whole number.</summary>
    public static int AverageFPS => (int)(Instance?.allFrameTimes.AverageFps ?? 0);

    /// <summary>The texts shown, in the order current, average, slowest 10 %, slowest 1 %.</summary>
    public string FpsText { get; private set; } = "";
    public string AverageText { get; private set; } = "";
    public string TenPercentText { get; private set; } = "";
    public string OnePercentText { get; private set; } = "";

    internal FrameTimeStats Stats => allFrameTimes;

    protected override void Update()
    {
        if (Time.GameTime < initializationIgnoreTime) return;
        var now = Time.RealTime;
        var frame = Time.UnscaledDeltaTime;
        if (now > lastFpsUpdate + updateFPSInterval && frame > 0)
        {
            lastFpsUpdate = now;
            FpsText = Format(1.0 / frame);
            SetLabel(fpsValue, FpsText);
        }
        allFrameTimes.Add(frame);
        if (now > lastLowerValuesUpdate + updateLowerValuesInterval)
        {
            lastLowerValuesUpdate = now;
            var (ten, one) = allFrameTimes.SlowestFps();
            AverageText = Format(AverageFPS);
            TenPercentText = Format(ten);
            OnePercentText = Format(one);
            SetLabel(averageValue, AverageText);
            SetLabel(tenPercentValue, TenPercentText);
            SetLabel(onePercentValue, OnePercentText);
        }
    }

    internal static string Format(double fps) => fps.ToString("00.0", CultureInfo.InvariantCulture);

    private static void SetLabel(Engine.UI.Label? label, string text)
    {
        if (label != null) label.Text = text;
    }
}
