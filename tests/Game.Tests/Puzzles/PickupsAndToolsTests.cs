/*
 * Checks portal crystals, the one-shot safe zone and keyboard shortcuts, each in a fresh puzzle
 * scene stepped by hand. Crystals and the zone are set off by moving the player into a trigger
 * collider, and shortcuts by pressing keys on the harness. Results are gathered through static
 * events or listeners, so the tests can count how often something fired as well as whether it did.
 */
using System.Numerics;
using Delvrun;
using Engine;

namespace Game.Tests.Puzzles;

public sealed class PickupsAndToolsTests : IDisposable
{
    private PuzzleScene s = new();

    public void Dispose() => s.Dispose();

    /// <summary>
    /// The kind is also the index of the counter in s.Activators that the pickup raises.
    /// </summary>
    private PortalActivatorManager Activator(int kind) => s.Build("Activator", new Vector3(3, 0, 0), so =>
    {
        so.AddComponent<SphereCollider>().IsTrigger = true;
        var a = so.AddComponent<PortalActivatorManager>();
        a.activatorNumber = kind;
        a.activatorVisual = new SceneObject("Crystal", so.Transform);
    }).GetComponent<PortalActivatorManager>()!;

    [Fact]
    public void An_activator_counts_once_in_its_kind_rides_in_the_hand_for_five_seconds_and_stays_collected()
    {
        var activator = Activator(2);
        var visual = activator.activatorVisual!;
        var collected = new List<int>();
        // The counter is read inside the event, so the single value 1 shows both that the event
        // fired once and that the count was raised before it.
        PortalActivatorManager.OnPlayerCollectAnyActivator += () => collected.Add(s.Activators[2].CurrentValue);
        s.Enter(activator.SceneObject);
        Assert.Equal([1], collected);
        Assert.Equal([0, 0, 1], s.Activators.Select(a => a.CurrentValue));
        Assert.True(activator.HasBeenCollected!.Value);
        s.Harness.Step();
        Assert.Same(s.Hand.Transform, visual.Transform.Parent);
        Assert.Equal(PortalActivatorManager.HandPosition, visual.Transform.LocalPosition);
        Assert.Equal(new Vector3(1.5f), visual.Transform.LocalScale);
        // The two waits bracket the five seconds: the crystal still exists after about 4.8 and is
        // gone by about 5.1.
        s.Harness.StepSeconds(4.8f);
        Assert.False(visual.IsDestroyed);
        s.Harness.StepSeconds(0.3f);
        Assert.True(visual.IsDestroyed);

        var store = s.Store;
        s.Dispose();
        // A new scene on the old store acts as the next run, where the crystal must start inactive
        // and its count must still be 1.
        s = new PuzzleScene(store);
        Assert.False(Activator(2).SceneObject.ActiveSelf);
        Assert.Equal(1, s.Activators[2].CurrentValue);
    }

    [Fact]
    public void The_safe_zone_fires_once_and_is_gone_for_a_second_entry()
    {
        var fired = 0;
        TriggerPlayerEvent.OnPlayerEnterSafeZone += () => fired++;
        var zone = s.Build("Safe Zone", new Vector3(3, 0, 0), so =>
        {
            so.AddComponent<BoxCollider>().IsTrigger = true;
            so.AddComponent<TriggerPlayerEvent>();
        });
        s.Enter(zone);
        // The zone is checked after one more frame, which gives its removal time to take effect.
        s.Harness.Step();
        Assert.Equal(1, fired);
        Assert.True(zone.IsDestroyed);
        s.Leave();
        // The player returns to the very place where the zone stood, and physics steps give any
        // trigger left behind a chance to fire again.
        s.Player.Transform.Position = new Vector3(3, 0, 0);
        s.Harness.StepPhysics(2);
        Assert.Equal(1, fired);
    }

    [Fact]
    public void A_held_shortcut_key_fires_its_callbacks_once_in_the_frame_it_went_down()
    {
        var fired = new List<string>();
        var shortcuts = s.Harness.Add<ShortcutsTrigger>(setup: t =>
        {
            // The first entry names no key, which tests the default of Alpha1 as well.
            t.shorcutEvents = [new ShortcutsTrigger.ShorcutEvent(), new ShortcutsTrigger.ShorcutEvent { keyshorcut = Key.R }];
            t.shorcutEvents[0].desiredEvent.AddListener(() => fired.Add("one"));
            t.shorcutEvents[1].desiredEvent.AddListener(() => fired.Add("r"));
        });
        Assert.Equal(Key.Alpha1, shortcuts.shorcutEvents[0].keyshorcut);
        s.Harness.Input.Press(Key.Alpha1);
        s.Harness.Step(5);
        Assert.Equal(["one"], fired);
        // Alpha1 is still held here, so only "r" may be added. The frame stepped after its release
        // lets the next press count as new, which gives the second "one".
        s.Harness.Input.Press(Key.R);
        s.Harness.Step();
        s.Harness.Input.Release(Key.Alpha1);
        s.Harness.Step();
        s.Harness.Input.Press(Key.Alpha1);
        s.Harness.Step();
        Assert.Equal(["one", "r", "one"], fired);
    }
}
