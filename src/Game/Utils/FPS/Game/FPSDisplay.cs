/*
 * Samples the unscaled frame time in each Update and turns it into text at two separate intervals.
 * The current rate comes from the latest frame alone, while the average and slowest figures come
 * from the window held in allFrameTimes. The texts are kept in properties as well as labels, so
 * they can be read without any label set.
 */
using Corvane.ZuntUtils;
using Engine;

namespace Delvrun.DebugOptions;

/// <summary>
/// The game's frame-rate read-out: the current frame rate and, over the most recent
/// <see cref="AllTimeFramesMaxSize"/> frames, the average and the slowest 10 % and 1 %. Labels that are not set are skipped.
/// </summary>
public class FPSDisplay : Behaviour
{
    public const int AllTimeFramesMaxSize = FrameTimeStats.WindowSize;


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

    public string FpsText { get; private set; } = "";
    public string AverageText { get; private set; } = "";
    public string TenPercentText { get; private set; } = "";
    public string OnePercentText { get; private set; } = "";

    protected override void Update()
    {
        // Frames before this point never enter the statistics, so start-up hitches do not drag
        // down the slowest figures.
        if (Time.GameTime < initializationIgnoreTime) return;
        var now = Time.RealTime;
        var frame = Time.UnscaledDeltaTime;
        // A zero frame time would divide by zero below; the timer is then left alone, so the next
        // frame tries again. A frame of 0.02 s gives 50.
        if (now > lastFpsUpdate + updateFPSInterval && frame > 0)
        {
            lastFpsUpdate = now;
            FpsText = Corvane.ZuntUtils.FPSDisplay.Format(1.0 / frame);
            SetLabel(fpsValue, FpsText);
        }
        // Added on each frame, outside the interval checks, so the window misses no frames between
        // refreshes.
        allFrameTimes.Add(frame);
        if (now > lastLowerValuesUpdate + updateLowerValuesInterval)
        {
            lastLowerValuesUpdate = now;
            var (ten, one) = allFrameTimes.SlowestFps();
            AverageText = Corvane.ZuntUtils.FPSDisplay.Format(allFrameTimes.WindowAverageFps);
            TenPercentText = Corvane.ZuntUtils.FPSDisplay.Format(ten);
            OnePercentText = Corvane.ZuntUtils.FPSDisplay.Format(one);
            SetLabel(averageValue, AverageText);
            SetLabel(tenPercentValue, TenPercentText);
            SetLabel(onePercentValue, OnePercentText);
        }
    }

    private static void SetLabel(Engine.UI.Label? label, string text)
    {
        if (label != null) label.Text = text;
    }
}
