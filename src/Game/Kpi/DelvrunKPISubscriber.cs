/*
 * Turns static game events into analytics design events sent through the manager, on top of what
 * the base subscriber handles. Subscribing and unsubscribing mirror each other, because a static
 * event keeps this object reachable and calls it until the same handler is removed. While the
 * manager is null, the handlers send nothing.
 */
using System.Globalization;
using Corvane.KPI;
using Corvane.Tutorials;

namespace Delvrun;

/// <summary>The game's analytics: the general reports plus maze tiles, portal crossings and tutorial steps.</summary>
public class DelvrunKPISubscriber : CorvaneKPISubscriber
{
    public override void SubscribeToEvents(KPIManager kpiManager)
    {
        base.SubscribeToEvents(kpiManager);
        MazeManager.OnAnyTilePurchased += OnTilePurchased;
        WinLevelCollider.OnPortalCrossing += OnPortalCrossing;
        Step.OnAnyStepStarted += OnStepStarted;
        // Second handler on the same event, so each started step sends two design events: one
        // carrying the total seconds as its value, the other carrying the playtime label inside
        // its id.
        Step.OnAnyStepStarted += OnStepStartedByPlaytime;
    }

    public override void UnsubscribeToEvents(KPIManager kpiManager)
    {
        base.UnsubscribeToEvents(kpiManager);
        MazeManager.OnAnyTilePurchased -= OnTilePurchased;
        WinLevelCollider.OnPortalCrossing -= OnPortalCrossing;
        Step.OnAnyStepStarted -= OnStepStarted;
        Step.OnAnyStepStarted -= OnStepStartedByPlaytime;
    }

    protected override void SubscribeSplashEvents()
    {
        SplashScreenController.OnSplashScreenStarted += OnSplashScreenStarted;
        SplashScreenController.OnAllLogosShowed += OnAllLogosShowed;
    }

    protected override void UnsubscribeSplashEvents()
    {
        SplashScreenController.OnSplashScreenStarted -= OnSplashScreenStarted;
        SplashScreenController.OnAllLogosShowed -= OnAllLogosShowed;
    }

    /// <summary>
    /// After 12 tiles the id is "TotalTiles:12"; the invariant culture keeps it independent of the
    /// player's locale.
    /// </summary>
    private void OnTilePurchased(int tilesUnlocked) =>
        manager?.TrackDesignEvent("TotalTiles:" + tilesUnlocked.ToString(CultureInfo.InvariantCulture), secondsTotalTime);

    private void OnPortalCrossing() =>
        manager?.TrackDesignEvent("PortalReached:Playtime" + PlayTimeLabel(secondsTotalTime));

    private void OnStepStarted(Step step) => manager?.TrackDesignEvent("TutorialStep" + step.Name, secondsTotalTime);

    private void OnStepStartedByPlaytime(Step step) =>
        manager?.TrackDesignEvent("TutorialStep:" + step.Name + ":" + PlayTimeLabel(secondsTotalTime));
}
