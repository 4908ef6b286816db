/*
 * Checks the names, values and saved data behind the game's analytics reports, using KpiFixture in
 * a small harness without game content. Play time runs through most of it: the subscriber keeps
 * saved seconds in totalTime and seconds since the last save in playedTimeAddition, and reports
 * use their sum. A save moves the second into the first and writes the store. Tests that need a
 * restart open a second harness on the same store.
 */
using Corvane.KPI;
using Corvane.Tutorials;
using Delvrun;
using Engine;

namespace Game.Tests.Kpi;

public class KpiReportTests
{
    [Fact]
    public void The_first_run_reports_a_first_launch_before_the_launch_and_the_second_only_the_launch()
    {
        var store = new MemoryPreferenceStore();
        using (var h = new Harness(store: store))
        {
            var k = new KpiFixture(h);
            Assert.Equal(["FirstTimeGameLaunched", "GameLaunched"], k.Names);
            // This key is what tells the second run that the install is not new.
            Assert.True(store.HasKey("UniqueKey-GameLaunched"));
        }
        using (var h = new Harness(store: store))
        {
            var k = new KpiFixture(h);
            Assert.Equal(["GameLaunched"], k.Names);
        }
    }

    /// <summary>
    /// Logging and sending are separate: with logKpis off the launch event still reaches the
    /// service, but no log line appears. Switching the flag on the running manager takes effect at
    /// once.
    /// </summary>
    [Fact]
    public void The_manager_works_on_a_copy_and_logs_only_when_asked()
    {
        using var h = new Harness();
        var quiet = new KpiFixture(h);
        Assert.NotSame(quiet.Manager.KPISubscriberRef, quiet.Manager.KPISubscriber);
        Assert.Empty(h.Logged(KPIManager.LogPrefix));
        Assert.Contains("GameLaunched", quiet.Names);

        quiet.Manager.logKpis = true;
        quiet.Manager.TrackDesignEvent(["A", "B"], 2);
        quiet.Manager.TrackDesignEvent("C", 0, new Dictionary<string, object> { ["level"] = 3 });
        quiet.Manager.TrackProgressionEvent("Level1", 2);
        // Custom fields are logged as JSON after the name, and progression status 2 is written as
        // Complete.
        Assert.Equal(["KPIs: A : B", "KPIs: C\n\nCustom fields [JSON]: {\"level\":3}", "KPIs: Level1 Complete"],
            h.Logged(KPIManager.LogPrefix).Select(m => m.Text));
        // Three events were sent since logging was switched on, so the first of them is third from
        // the end. The parts of its name are joined with " : ".
        Assert.Equal("A : B", quiet.Sdk.Events[^3].Name);
        Assert.Equal(2f, quiet.Sdk.Events[^3].Value);
        var progression = quiet.Sdk.Events[^1];
        Assert.Equal(("progression", "Level1", 2, 0), (progression.Kind, progression.Name, progression.Status!.Value, progression.Score!.Value));
    }

    [Fact]
    public void The_sdk_ready_notice_is_reported_by_the_bridge()
    {
        using var h = new Harness();
        var k = new KpiFixture(h);
        // The notice comes from the service itself, and the bridge turns it into a design event.
        k.Sdk.NotifyInitialized();
        Assert.Equal("Pallixkit_Initialized", k.Names[^1]);
    }

    /// <summary>
    /// Play time is saved each time a further minute has been played. After 150 seconds that leaves
    /// about 120 in totalTime and 30 in playedTimeAddition, and the store holds the seconds as well
    /// as the whole minutes, 2.
    /// </summary>
    [Fact]
    public void Uninterrupted_play_of_150_seconds_saves_twice_in_seconds_and_reports_play_time_twice()
    {
        using var h = new Harness(frameLength: 0.1f);
        var k = new KpiFixture(h, tune: sub => sub.playTimeFormatter = KpiFixture.Formatter("PlayTime", 0, 60, 300, 600));
        h.StepSeconds(150f);
        // saved just past 60 and 120 seconds, every second of them
        Assert.InRange(k.Subscriber.totalTime, 120f, 120.5f);
        Assert.Equal(k.Subscriber.totalTime, h.Store.GetFloat("PlayedSeconds", 0));
        Assert.Equal(2f, h.Store.GetFloat("PlayedTime", 0));
        Assert.InRange(k.Subscriber.totalTime + k.Subscriber.playedTimeAddition, 150f, 150.25f);
        Assert.Equal(["PlayTime:60", "PlayTime:120"], k.Names.Where(n => n.StartsWith("PlayTime:", StringComparison.Ordinal)));
        // 60 and 120 both lie in the bucket from 60 to 300, and it is sent both times, unlike the
        // coin buckets, which are sent once.
        Assert.Equal(["Playtime Reached : 60.000to300.000", "Playtime Reached : 60.000to300.000"],
            k.Names.Where(n => n.StartsWith("Playtime Reached", StringComparison.Ordinal)));
    }

    /// <summary>
    /// A pause saves at once, without waiting for a full minute: 45 seconds go into totalTime and
    /// the addition returns to 0. Ten more seconds and a second pause make 55, and the next run
    /// must begin with exactly that number.
    /// </summary>
    [Fact]
    public void A_pause_keeps_the_seconds_played_and_a_restart_goes_on_from_them()
    {
        var store = new MemoryPreferenceStore();
        float saved;
        using (var h = new Harness(store: store, frameLength: 0.1f))
        {
            var k = new KpiFixture(h);
            h.StepSeconds(45f);
            h.Runtime.SetPaused(true);
            Assert.InRange(k.Subscriber.totalTime, 45f, 45.25f);
            Assert.Equal(0f, k.Subscriber.playedTimeAddition);
            Assert.Equal(k.Subscriber.totalTime, store.GetFloat("PlayedSeconds", 0));
            h.Runtime.SetPaused(false);
            h.StepSeconds(10f);
            h.Runtime.SetPaused(true);
            // Resuming right away must not add to or lose any of the seconds just saved.
            h.Runtime.SetPaused(false);
            Assert.InRange(k.Subscriber.totalTime, 55f, 55.25f);
            saved = k.Subscriber.totalTime;
        }
        using (var h = new Harness(store: store, frameLength: 0.1f))
        {
            var k = new KpiFixture(h);
            Assert.Equal(saved, k.Subscriber.totalTime);
        }
    }

    /// <summary>
    /// With no PlayedSeconds in the store, the 3 saved minutes are read as 3 x 60 = 180 seconds.
    /// Thirty seconds of play bring the total to about 210, and coin, tile and tutorial reports
    /// must all carry that value.
    /// </summary>
    [Fact]
    public void Saved_minutes_of_an_older_build_count_as_seconds_in_every_report()
    {
        var store = new MemoryPreferenceStore();
        store.SetFloat("PlayedTime", 3f); // an older build's whole minutes
        using var h = new Harness(store: store, frameLength: 0.5f);
        var k = new KpiFixture(h, tune: sub => sub.playTimeFormatter = KpiFixture.Formatter("PlayTime", 0, 60, 300, 600));
        h.StepSeconds(30f);
        var played = 180f + k.Subscriber.playedTimeAddition;
        // Thirty seconds are less than a minute, so nothing has been saved and totalTime is still
        // the converted value.
        Assert.Equal(180f, k.Subscriber.totalTime);

        k.Coins.Gain(150);
        Assert.Equal(played, k.Last("TotalCoins").Value!.Value, 2);
        var purchased = typeof(MazeManager).GetField(nameof(MazeManager.OnAnyTilePurchased), System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.NonPublic)!;
        ((Action<int>?)purchased.GetValue(null))?.Invoke(1);
        Assert.Equal(played, k.Last("TotalTiles:").Value!.Value, 2);
        var tutorial = new Tutorial { Name = "T" };
        tutorial.Bind(new AssetBinding(h.Store));
        var step = new Step { Name = "DigStep" };
        step.Bind(new AssetBinding(h.Store));
        // The step is bound and tied to its tutorial before it is started, since starting it is
        // what sends the reports.
        step.Initialize(tutorial);
        tutorial.AddStep(step);
        step.StartStep();
        // This prefix has no colon after TutorialStep, so it picks the report with the exact play
        // time as its value and not the bucket report, which is the last one sent.
        Assert.Equal(played, k.Last("TutorialStepDigStep").Value!.Value, 2);
        Assert.Equal("TutorialStep:DigStep:60.000to300.000", k.Names[^1]);

        h.Runtime.SetPaused(true);
        Assert.Equal(played, store.GetFloat("PlayedSeconds", 0), 2);
        // About 210 seconds are 3.5 minutes, so the count of whole minutes is still 3.
        Assert.Equal(3f, store.GetFloat("PlayedTime", 0));
    }

    [Fact]
    public void Coin_buckets_are_reported_once_per_install()
    {
        var store = new MemoryPreferenceStore();
        using (var h = new Harness(store: store))
        {
            var k = new KpiFixture(h);
            k.Coins.Gain(50);   // below the first milestone
            k.Coins.Gain(100);  // 150: 100to500
            k.Coins.Spent(120);
            k.Coins.Gain(200);  // 230: the same bucket again
            k.Coins.Gain(400);  // 630: 500to1000
            Assert.Equal(["TotalCoins : 100.000to500.000", "TotalCoins : 500.000to1000.000"],
                k.Names.Where(n => n.StartsWith("TotalCoins", StringComparison.Ordinal)));
        }
        // The buckets already sent are remembered in the store, so dropping low and climbing back
        // after a restart sends nothing new.
        using (var h = new Harness(store: store))
        {
            var k = new KpiFixture(h);
            k.Coins.Spent(600);
            k.Coins.Gain(300);
            Assert.DoesNotContain(k.Names, n => n.StartsWith("TotalCoins", StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// Ten seconds are below the first save, so the whole play time is still in playedTimeAddition.
    /// The check against 9 rules out a match of two zeros.
    /// </summary>
    [Fact]
    public void Coin_reports_carry_the_play_time_so_far()
    {
        using var h = new Harness(frameLength: 0.5f);
        var k = new KpiFixture(h);
        h.StepSeconds(10f);
        k.Coins.Gain(150);
        Assert.Equal(k.Subscriber.playedTimeAddition, k.Last("TotalCoins").Value!.Value, 3);
        Assert.True(k.Last("TotalCoins").Value > 9f);
    }

    /// <summary>
    /// One start sends two events: the first name has just the step, and the second adds the play
    /// time bucket. With nothing played yet that is 0 to 1 under the fixture's thresholds 0, 1, 5,
    /// 10.
    /// </summary>
    [Fact]
    public void A_tutorial_step_start_sends_both_step_reports()
    {
        using var h = new Harness();
        var k = new KpiFixture(h);
        var tutorial = new Tutorial { Name = "T" };
        tutorial.Bind(new AssetBinding(h.Store));
        var step = new Step { Name = "DigStep" };
        step.Bind(new AssetBinding(h.Store));
        step.Initialize(tutorial);
        tutorial.AddStep(step);
        step.StartStep();
        Assert.Equal(["TutorialStepDigStep", "TutorialStep:DigStep:0.000to1.000"], k.Names[^2..]);
        Assert.Equal(0f, k.Sdk.Events[^1].Value);
    }

    [Fact]
    public void Splash_and_portal_reports()
    {
        using var h = new Harness();
        var k = new KpiFixture(h);
        var splash = h.Add<SplashScreenController>();
        h.Step();
        Assert.Contains("Initializing SplashScreen", k.Names);
        Assert.Contains("LoadingFirstGameScene", k.Names); // no logos: straight on
        h.Runtime.Scenes.Register("Next", 1, _ => { });
        // Seven seconds lie between the thresholds 5 and 10, which gives the bucket in the portal
        // report's name.
        k.Subscriber.totalTime = 7; // seconds
        var portal = h.Object("Portal");
        portal.AddComponent<Engine.BoxCollider>().IsTrigger = true;
        portal.AddComponent<WinLevelCollider>();
        var player = h.Object("Player");
        player.Tag = "Player";
        player.AddComponent<Engine.BoxCollider>();
        player.AddComponent<Engine.Rigidbody>().IsKinematic = true;
        h.MoveInto(player, portal);
        Assert.Contains("PortalReached:Playtime5.000to10.000", k.Names);
    }

    /// <summary>
    /// The number passed with the event, 3, goes into the report's name, while its value is the
    /// play time.
    /// </summary>
    [Fact]
    public void A_tile_purchase_reports_the_tile_count_with_the_play_time()
    {
        using var h = new Harness(frameLength: 0.5f);
        var k = new KpiFixture(h);
        h.StepSeconds(4f);
        var purchased = typeof(MazeManager).GetField(nameof(MazeManager.OnAnyTilePurchased), System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.NonPublic)!;
        ((Action<int>?)purchased.GetValue(null))?.Invoke(3);
        var report = k.Last("TotalTiles:");
        Assert.Equal("TotalTiles:3", report.Name);
        Assert.Equal(k.Subscriber.playedTimeAddition, report.Value!.Value, 3);
    }

    /// <summary>
    /// Frames of 0.1 seconds are 10 frames per second, which is also the value reported. The run of
    /// 2.05 seconds covers two full seconds but not a third, so two reports are due.
    /// </summary>
    [Fact]
    public void A_frame_rate_held_at_or_below_the_threshold_for_a_second_is_reported_each_second()
    {
        using var h = new Harness(frameLength: 0.1f);
        var k = new KpiFixture(h);
        h.StepSeconds(2.05f);
        var critical = k.Sdk.Events.Where(e => e.Name.StartsWith("CriticalFPS", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, critical.Count);
        Assert.Equal("CriticalFPS : ByPlaytime : 0.000to1.000", critical[0].Name);
        Assert.Equal(10f, critical[0].Value!.Value, 2);

        // A second harness at 60 frames per second is above the threshold and must stay silent for
        // three seconds.
        using var fast = new Harness(frameLength: 1f / 60f);
        var quick = new KpiFixture(fast);
        fast.StepSeconds(3f);
        Assert.DoesNotContain(quick.Names, n => n.StartsWith("CriticalFPS", StringComparison.Ordinal));
    }
}
