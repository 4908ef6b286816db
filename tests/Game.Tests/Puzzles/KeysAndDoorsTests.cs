/*
 * Checks that door keys are picked up, spent and remembered, using a small physics scene with a
 * player and one or two objects built by Key and Door. Entering a key raises the count, and
 * pushing into a shut door spends one key if there is any. Restart simulates a new run: the
 * preference store is carried over and all else is built anew, so whatever survives must have been
 * saved.
 */
using System.Numerics;
using Delvrun;
using Delvrun.Puzzles;
using Engine;

namespace Game.Tests.Puzzles;

public sealed class KeysAndDoorsTests : IDisposable
{
    /// <summary>
    /// Not readonly, as Restart swaps in a new scene; Dispose then releases whichever scene is
    /// current.
    /// </summary>
    private PuzzleScene s = new();

    public void Dispose() => s.Dispose();

    /// <summary>
    /// Objects from the old scene must not be used after this call. Tests build them again with the
    /// same name and position, so that each can find its own saved state.
    /// </summary>
    private void Restart()
    {
        var store = s.Store;
        s.Dispose();
        s = new PuzzleScene(store);
    }

    private DoorKeyManager Key(Vector3 at) => s.Build("Key", at, so =>
    {
        // The visual must be created before the glow, because the pickup test fetches it as child
        // 0.
        var visual = new SceneObject("Key Visual", so.Transform);
        visual.Transform.LocalPosition = new Vector3(0, 0.6f, 0);
        so.AddComponent<SphereCollider>().IsTrigger = true;
        so.AddComponent<Animator>();
        var key = so.AddComponent<DoorKeyManager>();
        key.effectToDisable = new SceneObject("Glow", so.Transform);
        var flight = so.AddComponent<VelocityPlusGoToPlayer>();
        flight.objVisual = visual;
        flight.animationDuration = 0.5f;
    }).GetComponent<DoorKeyManager>()!;

    private DoorManager Door(Vector3 at, string name = "Door") => s.Build(name, at, so =>
    {
        var box = so.AddComponent<BoxCollider>();
        box.Size = new Vector3(1, 2, 1);
        box.Center = new Vector3(0, 1, 0);
        // The animator sits on a child, so the solid box and the door logic stay on the root while
        // the leaves move.
        new SceneObject("Leaves", so.Transform).AddComponent<Animator>();
        so.AddComponent<DoorManager>();
    }).GetComponent<DoorManager>()!;

    private static bool Solid(DoorManager door) => door.GetComponent<BoxCollider>()!.Enabled;

    [Fact]
    public void A_key_is_counted_once_flies_to_the_player_and_stays_picked_up_in_the_next_run()
    {
        var key = Key(new Vector3(3, 0, 0));
        // The visual is fetched first because the pickup detaches it from the key, after which it
        // is no longer a child.
        var visual = key.Transform.GetChild(0).SceneObject;

        // the player's solid body and its digging capsule both touch the key: it counts once
        s.Enter(key.SceneObject);
        Assert.Equal(1, s.Keys.CurrentValue);
        Assert.False(key.GetComponent<SphereCollider>()!.Enabled);
        Assert.False(key.animator!.Enabled);
        Assert.False(key.effectToDisable!.ActiveSelf);
        Assert.True(key.HasBeenOpened!.Value);
        Assert.Null(visual.Transform.Parent);
        // The flight lasts 0.5 seconds, so at 0.7 it is over: the visual has reached the player
        // and been hidden.
        s.Harness.StepSeconds(0.7f);
        Assert.False(visual.ActiveSelf);
        Assert.Equal(s.Player.Transform.Position, visual.Transform.Position);

        Restart();
        key = Key(new Vector3(3, 0, 0));
        Assert.False(key.SceneObject.ActiveSelf);
        Assert.Equal(1, s.Keys.CurrentValue);
    }

    [Fact]
    public void A_door_with_no_key_stays_solid_and_blocks_the_player()
    {
        var door = Door(new Vector3(3, 0, 0));
        s.PushInto(door.SceneObject);
        Assert.True(Solid(door));
        Assert.False(door.HasBeenOpened!.Value);
        // The door is 1 wide around x = 3, so its near face is at 2.5 and the player must still be
        // short of it.
        Assert.True(s.Player.Transform.Position.X < 3 - 0.5f, $"the player went through to x {s.Player.Transform.Position.X}");
        Assert.False(door.animator!.IsTriggerSet(door.animatorTrigger));
    }

    [Fact]
    public void With_two_keys_the_first_door_touched_opens_for_good_and_leaves_one_key()
    {
        s.Keys.Gain(2);
        var first = Door(new Vector3(3, 0, 0), "First Door");
        // Six units along z keep the second door clear of the push into the first, so only one key
        // can be spent.
        var second = Door(new Vector3(3, 0, 6), "Second Door");
        s.PushInto(first.SceneObject);
        Assert.False(Solid(first));
        Assert.True(first.HasBeenOpened!.Value);
        Assert.True(first.animator!.IsTriggerSet(first.animatorTrigger));
        Assert.True(Solid(second));
        Assert.Equal(1, s.Keys.CurrentValue);

        // the next run: the opened door stands open at once without a key, the other is still shut
        Restart();
        first = Door(new Vector3(3, 0, 0), "First Door");
        second = Door(new Vector3(3, 0, 6), "Second Door");
        Assert.False(Solid(first));
        Assert.True(first.animator!.IsTriggerSet(first.animatorTrigger));
        Assert.Equal(DoorManager.FastForwardSpeed, first.animator.Speed);
        Assert.True(Solid(second));
        Assert.Equal(1, s.Keys.CurrentValue);
        // Walking through a door that is already open must not cost the remaining key.
        s.PushInto(first.SceneObject);
        Assert.Equal(1, s.Keys.CurrentValue);
    }

    [Fact]
    public void The_door_model_swings_open_on_its_trigger_and_at_once_when_fast_forwarded()
    {
        s.Keys.Gain(1);
        var door = Door(new Vector3(3, 0, 0));
        var swing = door.animator!.SceneObject.AddComponent<DoorSwing>();
        s.PushInto(door.SceneObject, seconds: 0.2f);
        Assert.True(swing.IsOpening);
        // After 0.2 seconds the leaves must be part of the way, at least one degree from both
        // ends, which rules out a door that snaps open in the first run.
        Assert.InRange(swing.Angle, 1, swing.openAngle - 1);
        s.Harness.StepSeconds(1f);
        Assert.Equal(swing.openAngle, swing.Angle);

        Restart();
        door = Door(new Vector3(3, 0, 0));
        swing = door.animator!.SceneObject.AddComponent<DoorSwing>();
        // No key is gained and nobody touches the door in this run, so the saved state alone opens
        // it, and two frames are enough for the full angle.
        s.Harness.Step(2);
        Assert.Equal(swing.openAngle, swing.Angle);
    }
}
