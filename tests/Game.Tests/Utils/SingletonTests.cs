/*
 * Checks two singleton base classes: the first instance stays and later ones destroy their own
 * object. Hub and LevelHub expose what happens during start-up. Runtime registers an empty scene
 * S, which it loads, and a scene T that brings its own Hub. Instances wake as soon as they are
 * added to an active object, so results can be read at once, while destruction needs a Step.
 */
using Engine;

namespace Game.Tests.Utils;

public class SingletonTests
{
    public sealed class Hub : Delvrun.SingletonBase<Hub>
    {
        /// <summary>
        /// Null until initialisation has run, then the result from the base class: true for the
        /// instance that stays, false for a duplicate.
        /// </summary>
        public bool? created;
        protected override bool InitializeSingleton() => (created = base.InitializeSingleton()).Value;
    }

    public sealed class LevelHub : Corvane.Levels.Singleton<LevelHub>
    {
        public int awakes;
        protected override void Awake()
        {
            base.Awake();
            // Counts only once base.Awake has returned, so it shows whether a subclass's own
            // start-up code goes on in a duplicate.
            awakes++;
        }
    }

    private static (EngineRuntime, Scene) Runtime()
    {
        var runtime = new EngineRuntime();
        runtime.Scenes.Register("S", 0, _ => { });
        runtime.Scenes.Register("T", 1, s => s.CreateObject("Copy").AddComponent<Hub>());
        return (runtime, runtime.Scenes.LoadImmediately("S"));
    }

    [Fact]
    public void Of_two_created_together_the_first_stays_and_the_second_is_destroyed_at_frame_end()
    {
        var (runtime, scene) = Runtime();
        using var _ = runtime;
        var a = scene.CreateObject("A").AddComponent<Hub>();
        var b = scene.CreateObject("B").AddComponent<Hub>();
        Assert.True(a.created);
        Assert.False(b.created);
        // Destruction is put off to the end of the frame, so the duplicate is still there until
        // the step below.
        Assert.False(b.SceneObject.IsDestroyed);
        runtime.Step(0.02f);
        Assert.True(b.SceneObject.IsDestroyed);
        Assert.Same(a, Hub.Instance);
    }

    [Fact]
    public void The_carried_over_instance_survives_a_load_and_the_new_scenes_copy_is_destroyed()
    {
        var (runtime, scene) = Runtime();
        using var _ = runtime;
        var kept = scene.CreateObject("Kept").AddComponent<Hub>();
        runtime.Scenes.LoadScene("T");
        // The load is only requested above; these two frames carry it out and let the copy made by
        // scene T be destroyed.
        runtime.Step(0.02f);
        runtime.Step(0.02f);
        Assert.Same(kept, Hub.Instance);

        // Just one Hub is left, so the new scene's copy is really gone and not merely passed over
        // by Instance.
        Assert.Single(runtime.Scenes.FindObjectsOfType<Hub>());
    }

    [Fact]
    public void Instance_is_absent_until_one_is_active_and_the_levels_copy_carries_on_in_a_duplicate()
    {
        var (runtime, scene) = Runtime();
        using var _ = runtime;
        Assert.Null(LevelHub.Instance);
        var first = scene.CreateObject("L1").AddComponent<LevelHub>();
        Assert.Same(first, LevelHub.Instance);
        var dup = scene.CreateObject("L2").AddComponent<LevelHub>();
        // The duplicate's Awake ran to its end although its object is about to be destroyed, so
        // code after base.Awake must cope with running in a duplicate.
        Assert.Equal(1, dup.awakes);
        runtime.Step(0.02f);
        Assert.True(dup.SceneObject.IsDestroyed);
    }
}
