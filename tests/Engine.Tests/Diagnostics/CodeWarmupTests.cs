using System.Runtime.CompilerServices;

namespace Engine.Tests.Diagnostics;

public sealed class CodeWarmupTests
{
    private struct Cell
    {
        public int X;
        public float Weight;
    }

    /// <summary>Plain code and generic code over a struct, as the game's paths are.</summary>
    private static class Walk
    {
        [MethodImpl(MethodImplOptions.NoInlining)]
        public static float Run(int n)
        {
            var cells = new List<Cell>();
            for (var i = 0; i < n; i++) cells.Add(new Cell { X = i, Weight = Half(i) });
            var heaviest = Pick(cells[0], cells[^1]);
            return heaviest.Weight + cells.Count;
        }

        private static float Half(int i) => i / 2f;

        private static T Pick<T>(T a, T b) where T : struct => b;
    }

    [Fact]
    public void After_the_warmup_the_first_run_of_a_path_compiles_nothing()
    {
        var warmup = new CodeWarmup().AddTypes(typeof(Walk));
        for (var i = 0; i < 10_000 && !warmup.Step(50); i++) { }
        Assert.True(warmup.Done);
        Assert.True(warmup.Prepared >= 4, $"prepared {warmup.Prepared}");

        var before = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        var result = Walk.Run(10);
        var compiled = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - before;

        Assert.Equal(14.5f, result);
        Assert.Equal(0, compiled);
    }

    [Fact]
    public void A_spent_budget_still_moves_on_and_the_walk_ends()
    {
        // a clock already past every deadline: each step prepares one method
        var now = 0.0;
        var warmup = new CodeWarmup().Add(typeof(CodeWarmupTests).Assembly).Add(typeof(CodeWarmupTests).Assembly);
        var steps = 0;
        while (!warmup.Step(() => now += 1, 0.001) && steps < 1_000_000) steps++;

        Assert.True(warmup.Done);
        // one method a step, never more, and the whole assembly in the end
        Assert.InRange(warmup.Prepared, 100, steps + 1);
        // a finished warm-up stays finished
        Assert.True(warmup.Step(() => now, 1));
    }
}
