/*
 * Drives a portal door through its whole life: the player enters its trigger, held activators are
 * spent on matching locks, the door opens, and its win collider wakes. Portal builds a door inside
 * the PuzzleScene held in s, and the tests then give activators with Gain, walk in with Enter, and
 * step the harness clock to check each stage. Activators have to be gained before Enter, because
 * locks are tried on entry. Restart swaps s for a new scene on the same store, so doors and
 * counters taken from the old scene must be fetched or built again.
 */
using System.Numerics;
using Corvane.Levels;
using Corvane.Levels.States;
using Delvrun;
using Engine;

namespace Game.Tests.Puzzles;

public sealed class PortalTests : IDisposable
{
    /// <summary>
    /// The player waits at x = -20, 25 units away, so a new door starts with nobody in its trigger.
    /// </summary>
    private static readonly Vector3 At = new(5, 0, 0);

    private PuzzleScene s = new();

    public void Dispose() => s.Dispose();

    /// <summary>
    /// The store is read before the scene is disposed and handed to the next one, so saved values
    /// live on while every scene object is gone. Callers build their door again afterwards.
    /// </summary>
    private void Restart()
    {
        var store = s.Store;
        s.Dispose();
        s = new PuzzleScene(store);
    }

    /// <summary>A portal door like the level's: a wide trigger, a solid box, lock pieces and lights, the effect and the win collider.</summary>
    private PortalDoorManager Portal(params int[] kinds) => s.Build("Portal", At, so =>
    {
        // The trigger reaches 1.3 units from the door's middle and the solid box 0.5, so the
        // player can set off the trigger without touching the solid.
        var near = so.AddComponent<BoxCollider>();
        near.IsTrigger = true;
        near.Size = new Vector3(2.6f, 2, 2.6f);
        near.Center = new Vector3(0, 1, 0);
        so.AddComponent<BoxCollider>().Size = new Vector3(1, 2, 1);
        so.AddComponent<Animator>();
        // Build keeps the object inactive during this setup, so the locks, particles and win
        // collider assigned below are all in place when the door is activated.
        var door = so.AddComponent<PortalDoorManager>();
        for (var i = 0; i < kinds.Length; i++)
        {
            var piece = new SceneObject($"Lock {i}", so.Transform);
            // Slots sit half a unit apart: i = 0, 1, 2 gives x = -0.5, 0, 0.5.
            piece.Transform.LocalPosition = new Vector3(-0.5f + i * 0.5f, 1.8f, 0);
            piece.AddComponent<Animator>();
            piece.SetActive(false);
            var light = new SceneObject($"Light {i}", so.Transform);
            // Light and piece start inactive, so finding one active later shows that the door
            // turned it on.
            light.SetActive(false);
            // The kind is also the index of the counter that pays for the lock: kind 1 spends from
            // s.Activators[1]. The same kind may appear twice.
            door.activators.Add(new PortalDoorManager.ActivatorLock { ActivatorNumber = kinds[i], LockObj = piece, lightObj = light });
        }
        door.portalParticleObj = new SceneObject("Particles", so.Transform);
        door.portalParticleObj.SetActive(false);
        var win = new SceneObject("Win", so.Transform);
        win.Transform.LocalPosition = Vector3.Zero;
        win.AddComponent<BoxCollider>().IsTrigger = true;
        win.AddComponent<WinLevelCollider>();
        win.SetActive(false);
        door.winLevelCollider = win;
    }).GetComponent<PortalDoorManager>()!;

    /// <summary>
    /// Keyed by door as well as slot, so a door built after a restart does not get the pieces of
    /// the earlier one.
    /// </summary>
    private readonly Dictionary<(PortalDoorManager, int), SceneObject> pieces = [];

    /// <summary>The lock piece of a slot (it leaves the door's hierarchy when it has flown in).</summary>
    private SceneObject Piece(PortalDoorManager door, int slot)
    {
        // Only the first lookup searches the door's children. A test that needs a piece after it
        // has flown in must therefore ask for it once before entering.
        if (!pieces.TryGetValue((door, slot), out var piece))
            pieces[(door, slot)] = piece = door.Transform.Find($"Lock {slot}")!.SceneObject;
        return piece;
    }

    private static bool Lit(PortalDoorManager door, int slot) => door.Transform.Find($"Light {slot}")!.SceneObject.ActiveSelf;

    /// <summary>
    /// Call this before the entry under test: the returned list starts empty and grows as the
    /// static events fire, in the order they fire.
    /// </summary>
    private List<string> Events()
    {
        var seen = new List<string>();
        PortalDoorManager.OnPlayerNearPortal += () => seen.Add("near");
        PortalDoorManager.OnPlayerNearPortalNoKey += () => seen.Add("no key");
        PortalDoorManager.OnPlayerFarFromPortal += () => seen.Add("far");
        return seen;
    }

    [Fact]
    public void Entering_with_nothing_held_says_near_then_no_key_and_changes_nothing()
    {
        var door = Portal(0);
        var seen = Events();
        s.Enter(door.SceneObject);
        // Comparing the whole list checks order and count together, so an event raised twice for
        // one entry fails as well.
        Assert.Equal(["near", "no key"], seen);
        Assert.Single(door.activators);
        Assert.False(Lit(door, 0));
        s.Leave();
        Assert.Equal(["near", "no key", "far"], seen);
    }

    [Fact]
    public void One_entry_opens_every_lock_whose_kind_is_held_and_a_later_one_opens_the_rest()
    {
        var door = Portal(0, 1, 2);
        // Fetched only to fill the cache while the piece is still a child of the door.
        _ = Piece(door, 0);
        var seen = Events();
        // Kinds 0 and 2 get one activator and kind 1 gets none, so this entry should open the
        // outer slots and leave the middle one.
        s.Activators[0].Gain(1);
        s.Activators[2].Gain(1);
        s.Enter(door.SceneObject);
        Assert.Equal(["near"], seen);
        Assert.Equal([0, 0, 0], s.Activators.Select(a => a.CurrentValue));
        // An opened lock is taken out of the list, so what remains are the locks still shut.
        Assert.Equal([1], door.activators.Select(l => l.ActivatorNumber));
        Assert.True(Lit(door, 0));
        Assert.False(Lit(door, 1));
        Assert.True(Lit(door, 2));
        Assert.True(Piece(door, 0).GetComponent<Animator>()!.IsTriggerSet(door.animatorTrigger));

        // the pieces start at the player and fly into their slots, where they stay
        var slot = At + new Vector3(-0.5f, 1.8f, 0);
        Assert.True(Vector3.Distance(s.Player.Transform.Position, Piece(door, 0).Transform.Position) < 0.2f);
        s.Harness.StepSeconds(1.1f);
        Assert.True(Piece(door, 0).ActiveSelf);
        Assert.True(Vector3.Distance(slot, Piece(door, 0).Transform.Position) < 1e-3f);
        // More than a second has passed since two locks opened, but one is still shut, so the door
        // must not count as unlocked.
        Assert.False(door.IsUnlocked);

        s.Leave();
        s.Activators[1].Gain(1);
        s.Enter(door.SceneObject);
        Assert.Empty(door.activators);
        Assert.True(door.IsUnlocked);
        Assert.Equal(0, s.Activators[1].CurrentValue);
    }

    [Fact]
    public void Two_locks_of_one_kind_take_one_activator_each_the_first_one_first()
    {
        var door = Portal(1, 1);
        s.Activators[1].Gain(1);
        s.Enter(door.SceneObject);
        Assert.True(Lit(door, 0));
        Assert.False(Lit(door, 1));
        Assert.Equal(0, s.Activators[1].CurrentValue);

        // staying inside with a new activator tries nothing: locks are tried once per entry
        s.Activators[1].Gain(1);
        s.Harness.StepPhysics(3);
        Assert.False(Lit(door, 1));
        s.Leave();
        s.Enter(door.SceneObject);
        Assert.True(Lit(door, 1));
        Assert.True(door.IsUnlocked);
    }

    [Fact]
    public void The_portal_opens_a_second_after_the_last_lock_and_its_win_collider_wakes_three_real_seconds_later()
    {
        var door = Portal(0);
        s.Activators[0].Gain(1);
        s.Enter(door.SceneObject);
        // Enter steps the clock itself, so the moment of unlocking is read after it and later
        // waits are measured from here.
        var unlocked = s.Harness.Time.GameTime;
        var solid = door.doorCollider!;
        Assert.False(solid.IsTrigger);

        s.Harness.StepSeconds(0.9f);
        Assert.False(door.portalParticleObj!.ActiveSelf);
        Assert.True(solid.Enabled);
        s.Harness.StepSeconds(0.2f);
        Assert.True(door.portalParticleObj.ActiveSelf);
        Assert.False(solid.Enabled);
        Assert.True(door.animator!.IsTriggerSet(door.animatorTrigger));

        // The collider is due about 1 + 3 = 4 seconds after unlocking. Working out the wait from
        // the clock, rather than adding up the steps above, lands the check at 3.9; the next step
        // moves it to about 4.1.
        s.Harness.StepSeconds(unlocked + 3.9f - s.Harness.Time.GameTime);
        Assert.False(door.winLevelCollider!.ActiveSelf);
        s.Harness.StepSeconds(0.2f);
        Assert.True(door.winLevelCollider.ActiveSelf);
    }

    [Fact]
    public void The_real_time_wait_does_not_follow_the_time_scale()
    {
        var door = Portal(0);
        s.Activators[0].Gain(1);
        // At double speed the game second takes 0.5 real seconds, so the collider is due at about
        // 3.5. If the second wait were scaled too, it would wake at about 2 and fail the check at
        // 3.4.
        s.Harness.Time.TimeScale = 2f;
        s.Enter(door.SceneObject);
        var realStart = s.Harness.Time.RealTime;
        // half a real second for the game second, then three real seconds
        s.Harness.StepRealSeconds(3.4f);
        Assert.False(door.winLevelCollider!.ActiveSelf);
        s.Harness.StepRealSeconds(0.2f);
        Assert.True(door.winLevelCollider.ActiveSelf);
        Assert.InRange(s.Harness.Time.RealTime - realStart, 3.5f, 3.7f);
    }

    [Fact]
    public void Opened_locks_are_saved_and_come_back_lit_without_spending_again_in_the_next_run()
    {
        var door = Portal(0, 1);
        // Two are gained and one is spent, so one is left over and a second charge after the
        // restart would show up as 0.
        s.Activators[0].Gain(2);
        s.Enter(door.SceneObject);
        Assert.Equal(1, s.Activators[0].CurrentValue);

        Restart();
        door = Portal(0, 1);
        Assert.True(Lit(door, 0));
        Assert.True(Piece(door, 0).ActiveSelf);
        Assert.False(Lit(door, 1));
        Assert.Equal([1], door.activators.Select(l => l.ActivatorNumber));
        Assert.Equal(1, s.Activators[0].CurrentValue);

        // the kept activator of kind 0 opens nothing more; kind 1 opens the last lock
        s.Enter(door.SceneObject);
        // The lock of kind 0 is already open, so this entry finds nothing to spend the leftover
        // activator on.
        Assert.Equal(1, s.Activators[0].CurrentValue);
        s.Leave();
        s.Activators[1].Gain(1);
        s.Enter(door.SceneObject);
        Assert.True(door.IsUnlocked);

        // a portal whose every lock was opened opens again by itself
        Restart();
        door = Portal(0, 1);
        Assert.Empty(door.activators);
        // Nobody enters this time: 4.2 seconds cover the one second and the three real seconds,
        // with a little to spare.
        s.Harness.StepSeconds(4.2f);
        Assert.True(door.winLevelCollider!.ActiveSelf);
    }

    [Fact]
    public void Creating_the_portal_door_leaves_the_start_to_the_tap_and_its_win_collider_wins_the_started_level()
    {
        var events = s.Build("Level Manager", Vector3.Zero, so => so.AddComponent<LevelEvents>()).GetComponent<LevelEvents>()!;
        Assert.Equal(LevelState.LOADED, LevelEvents.ActualState);
        var door = Portal(0);
        Assert.Equal(LevelState.LOADED, LevelEvents.ActualState);
        LevelEvents.StartLevel();

        var seen = new List<string>();
        WinLevelCollider.OnPortalCrossing += () => seen.Add("crossing");
        LevelEvents.OnWinLevel += () => seen.Add("win");
        LevelEvents.OnNextLevel += () => seen.Add("next");
        s.Activators[0].Gain(1);
        // by the door, clear of its middle, until the win collider is awake
        s.Enter(door.SceneObject, new Vector3(1.2f, 0, 0));
        s.Harness.StepSeconds(4.2f);
        Assert.True(door.winLevelCollider!.ActiveSelf);
        // Waking the win collider must not win by itself; only the entry below may raise these
        // events.
        Assert.Empty(seen);
        s.Enter(door.winLevelCollider);
        Assert.Equal(LevelState.WON, LevelEvents.ActualState);
        s.Harness.Step(2);
        Assert.Equal(["crossing", "win", "next"], seen);
        Assert.Same(events, LevelEvents.Instance);
    }
}
