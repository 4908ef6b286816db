using System.Collections;
using Engine;

namespace Engine.Tests.Core;

/// <summary>A scene built in steps over frames wakes, starts and updates as one built in a single frame would.</summary>
public class StagedLoadTests
{
    /// <summary>Writes every hook of every object into one shared log, "name:hook".</summary>
    private sealed class Logger : Behaviour
    {
        public List<string>? log;
        public bool routine;

        private void Add(string hook) => log?.Add(Name + ":" + hook);

        protected internal override void Awake()
        {
            Add("Awake");
            if (routine) StartRoutine(Ticks());
        }

        protected internal override void OnEnable() => Add("OnEnable");
        protected internal override void Start() => Add("Start");
        protected internal override void Update() => Add("Update");
        protected internal override void FixedUpdate() => Add("FixedUpdate");
        protected internal override void OnDestroy() => Add("OnDestroy");

        private IEnumerator Ticks()
        {
            while (true)
            {
                Add("Tick");
                yield return null;
            }
        }
    }

    private static IEnumerable<float> Steps(Scene scene, List<string> log, int count)
    {
        for (var i = 0; i < count; i++)
        {
            var so = scene.CreateObject("O" + i);
            var logger = so.AddComponent<Logger>();
            logger.log = log;
            logger.routine = i == 0;
            // an object made asleep, then woken by the build: it wakes in its place in the order, as in one frame
            if (i % 7 == 3) so.SetActive(false);
            if (i % 7 == 5) scene.RootObjects[i - 2].SetActive(true);
            yield return (i + 1f) / count;
        }
    }

    private static (List<string> Log, List<float> Progress, int Frames) Load(int perFrame, bool inSteps)
    {
        var log = new List<string>();
        using var t = new TestScene();
        t.Runtime.Scenes.LoadStepsPerFrame = perFrame;
        if (inSteps) t.Runtime.Scenes.Register("Built", 1, s => Steps(s, log, 40));
        else t.Runtime.Scenes.Register("Built", 1, s => { foreach (var _ in Steps(s, log, 40)) { } });
        var op = t.Runtime.Scenes.LoadSceneAsync("Built")!;
        var progress = new List<float>();
        var frames = 0;
        while (!op.IsDone && frames < 500)
        {
            // one fixed step a frame, so both loads see the same steps whatever their length
            t.Step(1, 0.02f);
            frames++;
            progress.Add(op.Progress);
            // nothing of a scene that is not ready updates, ticks or steps
            if (!op.IsDone) Assert.DoesNotContain(log, l => l.EndsWith(":Update") || l.EndsWith(":FixedUpdate"));
            Assert.Equal(op.IsDone, t.Runtime.Scenes.Active.IsReady);
        }
        log.Add("ready");
        t.Step(2, 0.02f);
        // the order of hooks, with each object's frames of play after the ready mark
        return (log, progress, frames);
    }

    [Fact]
    public void A_scene_built_over_frames_wakes_starts_and_updates_as_one_built_at_once()
    {
        var (once, _, onceFrames) = Load(perFrame: 100_000, inSteps: false);
        var (spread, progress, frames) = Load(perFrame: 3, inSteps: true);
        // built and woken at the end of the frame it was asked for, started (and ready) in the next
        Assert.Equal(2, onceFrames);
        Assert.True(frames > 20, $"built in {frames} frames");
        Assert.Equal(once, spread);
        // every Awake before any Start, every Start before any Update
        Assert.True(spread.FindLastIndex(l => l.EndsWith(":Awake")) < spread.FindIndex(l => l.EndsWith(":Start")));
        Assert.True(spread.FindLastIndex(l => l.EndsWith(":Start")) < spread.FindIndex(l => l.EndsWith(":Update")));
        // the progress is the share of the work done: it only grows, and is 1 exactly in the frame the scene is ready
        Assert.Equal(progress.Order(), progress);
        Assert.All(progress.SkipLast(1), p => Assert.InRange(p, 0f, 0.999f));
        Assert.Equal(1f, progress[^1]);
    }

    [Fact]
    public void The_scene_a_load_replaces_goes_over_frames_doing_nothing_meanwhile_children_before_parents()
    {
        using var t = new TestScene();
        var log = new List<string>();
        for (var i = 0; i < 30; i++)
        {
            var parent = t.Object("P" + i).AddComponent<Logger>();
            parent.log = log;
            var child = new SceneObject("C" + i, parent.Transform).AddComponent<Logger>();
            child.log = log;
        }
        t.Step();
        t.Runtime.Scenes.LoadStepsPerFrame = 7;
        t.Runtime.Scenes.Register("Next", 1, s => s.CreateObject("Fresh"));
        var op = t.Runtime.Scenes.LoadSceneAsync("Next")!;
        t.Step();
        log.Clear();
        var frames = Frames(t, op);
        Assert.True(frames > 5, $"replaced in {frames} frames");
        // nothing of the old scene updates once it is replaced; each object goes after its child, in the scene's order
        Assert.DoesNotContain(log, l => !l.EndsWith(":OnDestroy"));
        var expected = Enumerable.Range(0, 30).SelectMany(i => new[] { $"C{i}:OnDestroy", $"P{i}:OnDestroy" });
        Assert.Equal(expected.Skip(60 - log.Count), log);
        Assert.Empty(t.Runtime.Scenes.FindObjectsOfType<Logger>(includeInactive: true));
    }

    private static int Frames(TestScene t, SceneLoadOperation op)
    {
        var frames = 0;
        while (!op.IsDone && frames++ < 100) t.Step();
        return frames;
    }

    [Fact]
    public void A_failing_step_is_reported_and_the_load_still_ends_with_what_was_built()
    {
        using var t = new TestScene();
        static IEnumerable<float> Broken(Scene s)
        {
            s.CreateObject("Made").AddComponent<Recorder>();
            yield return 0.5f;
            throw new InvalidOperationException("the builder broke");
        }
        t.Runtime.Scenes.Register("Broken", 1, Broken);
        var lines = new List<string>();
        t.Runtime.Log.MessageLogged += m => lines.Add(m.Text);
        var op = t.Runtime.Scenes.LoadSceneAsync("Broken")!;
        t.Step(3);
        Assert.True(op.IsDone);
        Assert.Single(t.Runtime.Scenes.FindObjectsOfType<Recorder>());
        Assert.Contains(lines, l => l.Contains("building the scene 'Broken' failed") && l.Contains("the builder broke"));
    }
}
