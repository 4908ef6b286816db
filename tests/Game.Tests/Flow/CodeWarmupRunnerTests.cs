using Delvrun;
using Engine;

namespace Game.Tests.Flow;

public sealed class CodeWarmupRunnerTests
{
    [Fact]
    public void Under_a_host_clock_the_runner_prepares_the_whole_game_in_slices_then_leaves_and_without_one_it_only_leaves()
    {
        using (var idle = new Harness())
        {
            CodeWarmupRunner.Ensure(idle.Runtime);
            idle.Step(2);
            Assert.Null(idle.Runtime.Scenes.FindObjectOfType<CodeWarmupRunner>(includeInactive: true));
            Assert.Equal(0, CodeWarmup.Of(idle.Runtime).Prepared);
        }

        // a warm-up of this process (another test's) leaves nothing to do
        var warmBefore = CodeWarmup.IsWarm(typeof(CodeWarmupRunner).Assembly);
        using var h = new Harness();
        // every read of the clock moves it on 0.1 ms: a 2 ms slice is about twenty methods
        var now = 0.0;
        h.Runtime.Time.Clock = () => now += 0.0001;
        var runner = CodeWarmupRunner.Ensure(h.Runtime);
        Assert.Same(runner, CodeWarmupRunner.Ensure(h.Runtime));
        h.Step();
        var afterOne = CodeWarmup.Of(h.Runtime).Prepared;
        if (!warmBefore) Assert.InRange(afterOne, 1, 40);

        h.RunUntil(() => h.Runtime.Scenes.FindObjectOfType<CodeWarmupRunner>(includeInactive: true) == null, 20_000, "the warm-up to end");
        var warmup = CodeWarmup.Of(h.Runtime);
        Assert.True(warmup.Done);
        Assert.True(CodeWarmup.IsWarm(typeof(CodeWarmupRunner).Assembly) && CodeWarmup.IsWarm(typeof(Scene).Assembly));
        if (warmBefore) return;
        // the game's, the libraries' and the engine's methods: many thousands, a few skipped at most
        Assert.True(warmup.Prepared > 10_000, $"prepared {warmup.Prepared}");
        Assert.True(warmup.Failed < warmup.Prepared / 100, $"skipped {warmup.Failed}");
    }
}
