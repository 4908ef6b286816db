/*
 * Checks levers that flip on each entry of the player and pass their state to switch doors, along
 * with the cable drawn between them and the gate that sinks when open. Door and Lever build the
 * objects in the PuzzleScene held in s; doors come first, because a lever is handed its doors when
 * it is built. A saved state is 0 when untouched, 1 for off and 2 for on, and both levers and
 * doors keep one. Restart opens a new scene on the same store to see those states come back.
 */
using System.Numerics;
using Delvrun;
using Delvrun.Puzzles;
using Engine;

namespace Game.Tests.Puzzles;

public sealed class SwitchLeverTests : IDisposable
{
    /// <summary>
    /// The two colours differ so that the cable's colour alone tells which state the lever shows.
    /// </summary>
    private static readonly Vector4 On = new(0, 1, 0, 1);
    private static readonly Vector4 Off = new(1, 0, 0, 1);

    private PuzzleScene s = new();

    public void Dispose() => s.Dispose();

    /// <summary>
    /// Only the store survives, so a test must build its doors and levers again, with the same
    /// names and places, before it looks at restored state.
    /// </summary>
    private void Restart()
    {
        var store = s.Store;
        s.Dispose();
        s = new PuzzleScene(store);
    }

    private SwitchDoorManager Door(string name, Vector3 at) => s.Build(name, at, so =>
    {
        // The animator sits on a child, not on the door itself, and is there before the manager is
        // added.
        new SceneObject("Gate", so.Transform).AddComponent<Animator>();
        so.AddComponent<SwitchDoorManager>();
    }).GetComponent<SwitchDoorManager>()!;

    private SwitchLeverManager Lever(string name, Vector3 at, params SwitchDoorManager[] doors) => s.Build(name, at, so =>
    {
        // The trigger is on the lever's own object, which is what Enter is given as the volume to
        // walk into.
        so.AddComponent<BoxCollider>().IsTrigger = true;
        new SceneObject("Handle", so.Transform).AddComponent<Animator>();
        var line = so.AddComponent<LineRenderer>();
        // These fields are filled while Build still holds the object inactive, so the lever has
        // its cable, colours and doors when it wakes. With no doors passed, the list is empty
        // rather than null.
        var lever = so.AddComponent<SwitchLeverManager>();
        lever.lineRenderer = line;
        lever.colorActive = On;
        lever.colorInactive = Off;
        lever.doors = [.. doors];
    }).GetComponent<SwitchLeverManager>()!;

    /// <summary>
    /// Reads the state the animator was told to go to, not how far the gate has moved, so it can be
    /// checked without waiting for the motion.
    /// </summary>
    private static bool Opened(SwitchDoorManager d) => d.animator!.GetBool(d.animatorBool);

    [Fact]
    public void Each_entry_flips_the_lever_its_doors_and_its_cable_colour_and_saves_them()
    {
        var a = Door("Door A", new Vector3(0, 0, 5));
        var b = Door("Door B", new Vector3(2, 0, 5));
        var lever = Lever("Lever", new Vector3(3, 0, 0), a, b);
        Assert.Equal(Off, lever.lineRenderer!.StartColor);
        Assert.Equal(0, lever.LeverState!.Value);

        // first entry (both of the player's colliders come in): on, saved 2, every door open and saved 2
        s.Enter(lever.SceneObject);
        Assert.True(lever.isOpen);
        Assert.Equal(2, lever.LeverState.Value);
        Assert.All([a, b], d => Assert.True(Opened(d)));
        Assert.All([a, b], d => Assert.Equal(2, d.DoorState!.Value));
        Assert.Equal(On, lever.lineRenderer.StartColor);
        Assert.Equal(On, lever.lineRenderer.EndColor);
        // Turning on fires animatorTrigger1 and turning off fires animatorTrigger2, so each
        // direction has its own check.
        Assert.True(lever.animator!.IsTriggerSet(lever.animatorTrigger1));

        // staying inside flips nothing; leaving and coming back is the second entry: off, saved 1
        s.Harness.StepPhysics(5);
        Assert.True(lever.isOpen);
        s.Leave();
        s.Enter(lever.SceneObject);
        Assert.False(lever.isOpen);
        // Off is saved as 1 and not as the initial 0, which keeps "flipped back" apart from "never
        // used".
        Assert.Equal(1, lever.LeverState.Value);
        Assert.All([a, b], d => Assert.False(Opened(d)));
        Assert.All([a, b], d => Assert.Equal(1, d.DoorState!.Value));
        Assert.Equal(Off, lever.lineRenderer.StartColor);
        Assert.True(lever.animator.IsTriggerSet(lever.animatorTrigger2));
    }

    [Fact]
    public void A_lever_with_no_doors_still_flips_and_saves()
    {
        var lever = Lever("Lever", new Vector3(3, 0, 0));
        s.Enter(lever.SceneObject);
        Assert.Equal(2, lever.LeverState!.Value);
    }

    [Fact]
    public void Two_levers_on_one_door_leave_it_where_the_last_flipped_lever_put_it()
    {
        var door = Door("Door", new Vector3(0, 0, 5));
        var first = Lever("First", new Vector3(3, 0, 0), door);
        var second = Lever("Second", new Vector3(6, 0, 0), door);
        s.Enter(first.SceneObject);
        s.Leave();
        Assert.True(Opened(door));
        s.Enter(second.SceneObject);
        s.Leave();
        // The second lever also turns on, so the door is told to open again and stays open. A door
        // that toggled on each flip would now be shut.
        Assert.True(Opened(door));
        s.Enter(first.SceneObject);
        s.Leave();
        // The first lever's second flip is off, and that shuts the door even though the second
        // lever is still on.
        Assert.False(Opened(door));
        Assert.Equal(1, door.DoorState!.Value);
        Assert.True(second.isOpen);
    }

    [Fact]
    public void In_the_next_run_a_lever_and_its_doors_come_up_as_saved_after_a_short_fast_forward()
    {
        var kept = Door("Door", new Vector3(0, 0, 5));
        // No lever drives this door, so nothing is saved for it and it shows what an untouched
        // door looks like after the restart.
        var never = Door("Untouched", new Vector3(4, 0, 5));
        s.Enter(Lever("Lever", new Vector3(3, 0, 0), kept).SceneObject);

        Restart();
        kept = Door("Door", new Vector3(0, 0, 5));
        never = Door("Untouched", new Vector3(4, 0, 5));
        var lever = Lever("Lever", new Vector3(3, 0, 0), kept);
        // Checked without a single step after building, so the saved state has to be applied while
        // the lever is being activated.
        Assert.True(lever.isOpen);
        Assert.True(Opened(kept));
        Assert.Equal(On, lever.lineRenderer!.StartColor);
        Assert.True(lever.animator!.IsTriggerSet(lever.animatorTrigger1));
        Assert.Equal(SwitchLeverManager.FastForwardSpeed, lever.animator.Speed);
        Assert.Equal(SwitchLeverManager.FastForwardSpeed, kept.animator!.Speed);
        // The untouched door has nothing to catch up with and runs at normal speed from the start.
        Assert.Equal(1f, never.animator!.Speed);
        Assert.False(never.animator.GetBool(never.animatorBool));
        // The fast forward has to be over within 0.12 seconds, with both animators back at speed
        // 1.
        s.Harness.StepSeconds(0.12f);
        Assert.Equal(1f, lever.animator.Speed);
        Assert.Equal(1f, kept.animator.Speed);
    }

    [Fact]
    public void The_cable_runs_through_the_corner_points_at_height_two_tenths()
    {
        var line = s.Build("Cable", Vector3.Zero, so =>
        {
            so.AddComponent<LineRenderer>();
            var points = new SceneObject("Points", so.Transform);
            // The heights 3, -1 and 0 differ on purpose: all must become 0.2 while x and z pass
            // through unchanged.
            foreach (var p in new[] { new Vector3(1, 3, 2), new Vector3(4, -1, 2), new Vector3(4, 0, 7) })
                new SceneObject("Corner", points.Transform).Transform.LocalPosition = p;
            so.AddComponent<SwitchLeverLine>().linePoints = points.Transform;
        }).GetComponent<LineRenderer>()!;
        s.Harness.Step();
        Assert.Equal([new(1, 0.2f, 2), new(4, 0.2f, 2), new(4, 0.2f, 7)], line.Positions.ToArray());
    }

    [Fact]
    public void A_switch_gate_sinks_while_open_and_blocks_only_while_shut()
    {
        var door = s.Build("Door", new Vector3(0, 0, 5), so =>
        {
            var gate = new SceneObject("Gate", so.Transform);
            gate.AddComponent<Animator>();
            var box = gate.AddComponent<BoxCollider>();
            // The slide is given the gate's own collider, the one it switches off while the gate
            // is open.
            gate.AddComponent<SwitchDoorSlide>().block = box;
            so.AddComponent<SwitchDoorManager>();
        }).GetComponent<SwitchDoorManager>()!;
        var gate = door.Transform.GetChild(0);
        s.Harness.Step();
        Assert.True(gate.SceneObject.GetComponent<BoxCollider>()!.Enabled);
        door.SwitchDoor(true);
        s.Harness.StepSeconds(1f);
        Assert.False(gate.SceneObject.GetComponent<BoxCollider>()!.Enabled);
        // Being switched off is not enough: the gate must also have sunk by more than one unit.
        Assert.True(gate.LocalPosition.Y < -1f);
        door.SwitchDoor(false);
        s.Harness.StepSeconds(1f);
        Assert.True(gate.SceneObject.GetComponent<BoxCollider>()!.Enabled);
        // Compared to three decimals, since the gate slides back to its resting height over many
        // frames.
        Assert.Equal(0f, gate.LocalPosition.Y, 3);
    }
}
