using System.Globalization;
using Corvane.Bank;
using Engine;

namespace Corvane.KPI;

/// <summary>
/// Reports launches, the splash, play time, a lasting low frame rate and coin milestones. Play time is counted in
/// seconds throughout: gathered each frame, added whole (partial intervals included) to the saved total at every
/// save, so a pause or a restart loses none of it. The total is saved in seconds under "PlayedSeconds"; "PlayedTime"
/// keeps the whole minutes that older builds saved there, and a save that has only those minutes starts from them.
/// </summary>
public abstract class CorvaneKPISubscriber : KPISubscriber
{
    /// <summary>Whole minutes of play, as older builds saved them (kept current for them).</summary>
    public const string PlayedTimeKey = "PlayedTime";

    /// <summary>Seconds of play saved so far.</summary>
    public const string PlayedSecondsKey = "PlayedSeconds";
    public const string GameLaunchedKey = "GameLaunched";

    public float criticalFPSThreshold = 15f;
    public float criticalFPSInterval = 1f;
    public MilestoneFormatter? totalCoinsFormatter;
    public MilestoneFormatter? playTimeFormatter;
    public Currency? coinsCurrency;
    /// <summary>Seconds of play gathered between two saves.</summary>
    public float playedTimeAdditionInterval = 60f;

    /// <summary>Seconds of play gathered since the last save.</summary>
    public float playedTimeAddition;

    /// <summary>Seconds of play saved so far.</summary>
    public float totalTime;

    /// <summary>The frame rate the low-frame-rate check compares; taken from each frame's real length.</summary>
    public float frameRate = 60f;

    public float criticalFPSTimer;

    private Currency? subscribedCurrency;

    protected MilestoneFormatter? parentPlayTimeFormatter => playTimeFormatter;

    /// <summary>Saved play time plus the time gathered since the last save.</summary>
    protected float secondsTotalTime => totalTime + playedTimeAddition;

    public override void SubscribeToEvents(KPIManager kpiManager)
    {
        totalTime = LoadPlayedSeconds();
        if (!kpiManager.HasUniqueKey(GameLaunchedKey))
        {
            kpiManager.TrackDesignEvent("FirstTimeGameLaunched");
            kpiManager.SetUniqueKey(GameLaunchedKey);
        }
        kpiManager.TrackDesignEvent("GameLaunched");
        manager = kpiManager;
        SubscribeSplashEvents();
        if (coinsCurrency != null)
        {
            coinsCurrency.OnUpdateCurrency += OnCoinsChanged;
            subscribedCurrency = coinsCurrency;
        }
    }

    public override void UnsubscribeToEvents(KPIManager kpiManager)
    {
        SavePlayTime();
        UnsubscribeSplashEvents();
        if (subscribedCurrency != null)
        {
            subscribedCurrency.OnUpdateCurrency -= OnCoinsChanged;
            subscribedCurrency = null;
        }
    }

    /// <summary>
    /// Hooks the splash's start and its last logo to <see cref="OnSplashScreenStarted"/> and
    /// <see cref="OnAllLogosShowed"/>; the splash belongs to the game, so the game's subscriber wires it.
    /// </summary>
    protected virtual void SubscribeSplashEvents() { }

    protected virtual void UnsubscribeSplashEvents() { }

    protected void OnSplashScreenStarted() => manager?.TrackDesignEvent("Initializing SplashScreen");

    protected void OnAllLogosShowed() => manager?.TrackDesignEvent("LoadingFirstGameScene");

    public override void OnUpdate()
    {
        if (manager == null) return;
        var dt = manager.Time.DeltaTime;
        var real = manager.Time.UnscaledDeltaTime;
        if (real > 0) frameRate = 1f / real;

        playedTimeAddition += dt;
        if (playedTimeAddition > playedTimeAdditionInterval)
        {
            SavePlayTime();
            manager.TrackDesignEvent("PlayTime:" + WholeSeconds(totalTime).ToString(CultureInfo.InvariantCulture), ZuntUtils.FPSDisplay.AverageFPS);
        }

        if (frameRate <= criticalFPSThreshold)
        {
            criticalFPSTimer += dt;
            if (criticalFPSTimer >= criticalFPSInterval)
            {
                criticalFPSTimer = 0;
                manager.TrackDesignEvent(["CriticalFPS", "ByPlaytime", PlayTimeLabel(totalTime)], frameRate);
            }
        }
        else
        {
            criticalFPSTimer = 0;
        }
    }

    public override void OnApplicationPause(bool paused) => SavePlayTime();

    /// <summary>Adds the seconds gathered to the saved play time, partial interval and all.</summary>
    protected void SavePlayTime()
    {
        if (playedTimeAddition > 0 && float.IsFinite(playedTimeAddition)) totalTime += playedTimeAddition;
        playedTimeAddition = 0;
        Preferences.SetFloat(PlayedSecondsKey, totalTime);
        Preferences.SetFloat(PlayedTimeKey, MathF.Floor(totalTime / 60f));
        var whole = WholeSeconds(totalTime);
        if (playTimeFormatter != null && playTimeFormatter.HasReachedMilestone(whole))
            manager?.TrackDesignEvent(["Playtime Reached", playTimeFormatter.Format(whole)]);
    }

    /// <summary>The saved seconds, or the whole minutes an older build saved, in seconds.</summary>
    private float LoadPlayedSeconds()
    {
        var seconds = Preferences.HasKey(PlayedSecondsKey)
            ? Preferences.GetFloat(PlayedSecondsKey, 0f)
            : Preferences.GetFloat(PlayedTimeKey, 0f) * 60f;
        return float.IsFinite(seconds) && seconds > 0 ? seconds : 0f;
    }

    private static int WholeSeconds(float seconds) => (int)MathF.Min(seconds, int.MaxValue);

    /// <summary>The play-time bucket label of a value.</summary>
    protected string PlayTimeLabel(float value) => playTimeFormatter?.Format(value) ?? MilestoneFormatter.NoFormatedString;

    private void OnCoinsChanged(int oldValue, int newValue)
    {
        if (manager == null || totalCoinsFormatter == null || !totalCoinsFormatter.HasReachedMilestone(newValue)) return;
        var label = totalCoinsFormatter.Format(newValue);
        if (manager.HasUniqueKey(label)) return;
        manager.SetUniqueKey(label);
        manager.TrackDesignEvent(["TotalCoins", label], secondsTotalTime);
    }
}
