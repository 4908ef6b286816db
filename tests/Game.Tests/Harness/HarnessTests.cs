/*
 * Tests the Harness itself, since other tests rely on its timing, set-up order, shared stores,
 * input and trigger helpers. Small probe components record what the engine calls on them, and the
 * tests compare those records with the frames stepped.
 */
using System.Numerics;
using Engine;

namespace Game.Tests;

public class HarnessTests
{
    [Fact]
    public void Stepping_advances_game_time_by_whole_frames()
    {
        using var h = new Harness();
        h.Step(3);
        Assert.Equal(3, h.Time.FrameCount);
        Assert.Equal(3f / 60f, h.Time.GameTime, 5);
        // One second at 1/60 s a frame is 60 frames, which with the 3 already run makes 63.
        h.StepSeconds(1f);
        Assert.Equal(63, h.Time.FrameCount);
        Assert.Equal(63f / 60f, h.Time.GameTime, 4);
    }

    [Fact]
    public void Stepping_game_seconds_follows_the_time_scale_and_real_seconds_do_not()
    {
        using var h = new Harness(frameLength: 0.1f);
        h.Time.TimeScale = 0.5f;
        // Each 0.1 s frame passes 0.05 s of game time at half speed, so one game second takes 20
        // frames.
        h.StepSeconds(1f);
        Assert.Equal(20, h.Time.FrameCount);
        Assert.Equal(1f, h.Time.GameTime, 4);
        h.Time.TimeScale = 0;
        // Real time ignores the scale: 1 / 0.1 adds 10 frames, giving 30 in all.
        h.StepRealSeconds(1f);
        Assert.Equal(30, h.Time.FrameCount);
        // At scale 0 no number of frames would make game time pass, so the call throws instead of
        // looping.
        Assert.Throws<InvalidOperationException>(() => h.StepSeconds(1f));
    }

    [Fact]
    public void Setup_runs_before_awake_and_the_builder_scene_is_the_active_one()
    {
        var built = false;
        using var h = new Harness(s => { s.CreateObject("Built"); built = true; });
        Assert.True(built);
        Assert.NotNull(h.Scene.RootObjects.SingleOrDefault(o => o.Name == "Built"));
        // Passing a setup makes Add keep the object inactive until the value is assigned, so Awake
        // reads 7 and not 0.
        var probe = h.Add<Probe>("P", setup: p => p.value = 7);
        Assert.Equal(7, probe.seenInAwake);
    }

    [Fact]
    public void A_second_harness_on_the_same_store_sees_the_first_ones_saves()
    {
        // Declared outside the block so the store outlives the first harness.
        MemoryPreferenceStore store;
        using (var first = new Harness())
        {
            store = first.Store;
            first.Runtime.Preferences.SetInt("k", 4);
        }
        using var second = new Harness(store: store);
        Assert.Equal(4, second.Runtime.Preferences.GetInt("k"));
    }

    [Fact]
    public void Scripted_input_reaches_the_runtime()
    {
        using var h = new Harness();
        h.Input.Press(Key.Space);
        h.Step();
        Assert.True(h.Runtime.Input.GetButtonDown("Jump"));
    }

    [Fact]
    public void StepPhysics_runs_at_least_one_fixed_step()
    {
        using var h = new Harness();
        var counter = h.Add<Probe>();
        h.StepPhysics();
        Assert.True(counter.fixedUpdates >= 1);
    }

    [Fact]
    public void Moving_into_a_trigger_volume_delivers_enter_and_moving_away_delivers_exit()
    {
        using var h = new Harness();
        var volume = h.Object("Volume", new Vector3(5, 0, 0));
        volume.AddComponent<BoxCollider>().IsTrigger = true;
        var events = volume.AddComponent<TriggerLog>();
        var mover = h.Object("Mover", new Vector3(-5, 0, 0));
        mover.AddComponent<SphereCollider>().Radius = 0.25f;
        // a static collider meets no trigger: the mover carries a body, as the player does
        mover.AddComponent<Rigidbody>().IsKinematic = true;
        // The two start 10 units apart, so this step shows that no event is reported without an
        // overlap.
        h.StepPhysics();
        Assert.Empty(events.seen);

        h.MoveInto(mover, volume);
        Assert.Equal(["enter Mover"], events.seen);
        h.MoveAway(mover);
        // Looks at the last entry only, as the earlier enter is still in the list.
        Assert.Equal("exit Mover", events.seen[^1]);
    }

    public sealed class TriggerLog : Behaviour
    {
        public List<string> seen = [];
        protected override void OnTriggerEnter(Collider other) => seen.Add("enter " + other.Name);
        protected override void OnTriggerExit(Collider other) => seen.Add("exit " + other.Name);
    }

    public sealed class Probe : Behaviour
    {
        public int value;
        /// <summary>
        /// Starts at -1 so an Awake that never ran differs from one that saw the default 0.
        /// </summary>
        public int seenInAwake = -1;
        public int fixedUpdates;
        protected override void Awake() => seenInAwake = value;
        protected override void FixedUpdate() => fixedUpdates++;
    }
}
