using System.Globalization;
using Corvane.Bank;
using Engine;

namespace Corvane.KPI;

/// <summary>
/// Reports launches, the splash, play time, a lasting low frame rate and coin milestones. Play time is gathered
/// each frame and saved under "PlayedTime" in whole intervals.
/// </summary>
public abstract class CorvaneKPISubscriber : KPISubscriber
{
    public const string PlayedTimeKey = "PlayedTime";
    public const string GameLaunchedKey = "GameLaunched";

    public float criticalFPSThreshold = 15f;
    public float criticalFPSInterval = 1f;
    public MilestoneFormatter? totalCoinsFormatter;
    public MilestoneFormatter? playTimeFormatter;
    public Currency? coinsCurrency;
    public float playedTimeAdditionInterval = 60f;
    public float playedTimeAddition;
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
        totalTime = Preferences.GetFloat(PlayedTimeKey, 0f);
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
            manager.TrackDesignEvent("PlayTime:" + totalTime.ToString(CultureInfo.InvariantCulture), ZuntUtils.FPSDisplay.AverageFPS);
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

    /// <summary>Adds the whole intervals gathered to the saved play time and drops the rest.</summary>
    protected void SavePlayTime()
    {
        var interval = Math.Max(1, (int)playedTimeAdditionInterval);
        totalTime += (int)playedTimeAddition / interval;
        playedTimeAddition = 0;
        Preferences.SetFloat(PlayedTimeKey, totalTime);
        var whole = (int)totalTime;
        if (playTimeFormatter != null && playTimeFormatter.HasReachedMilestone(whole))
            manager?.TrackDesignEvent(["Playtime Reached", playTimeFormatter.Format(whole)]);
    }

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
