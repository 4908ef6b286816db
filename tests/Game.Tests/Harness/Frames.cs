using Engine;

namespace Game.Tests;

/// <summary>Steps a runtime until what a test waits for has happened, within a bound, instead of a magic frame count.</summary>
public static class Frames
{
    /// <summary>
    /// Steps whole frames until <paramref name="condition"/> holds and returns how many it took (0 when it already
    /// held); fails the test, naming <paramref name="what"/>, when it still does not after <paramref name="bound"/> frames.
    /// </summary>
    public static int RunUntil(EngineRuntime runtime, Func<bool> condition, int bound, string what, float frame = Harness.DefaultFrame)
    {
        for (var i = 0; i < bound; i++)
        {
            if (condition()) return i;
            runtime.Step(frame);
        }
        Assert.True(condition(), $"still waiting for {what} after {bound} frames");
        return bound;
    }
}
