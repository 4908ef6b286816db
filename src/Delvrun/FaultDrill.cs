using Engine;

namespace Delvrun.App;

/// <summary>
/// A fault put into a run on purpose, to see the game survive it or crash cleanly: DELVRUN_FAULT=step:N makes every
/// physics step from frame N on throw, step-once:N only the first of them. Not for players; the tests of the
/// executable use it.
/// </summary>
public static class FaultDrill
{
    public const string Variable = "DELVRUN_FAULT";

    public static void Arm(EngineRuntime runtime)
    {
        var setting = Environment.GetEnvironmentVariable(Variable);
        if (string.IsNullOrWhiteSpace(setting)) return;
        var parts = setting.Split(':', 2);
        var kind = parts[0].Trim();
        if (kind is not ("step" or "step-once") || parts.Length < 2 || !int.TryParse(parts[1], out var frame) || frame < 0)
        {
            runtime.Log.Warning($"{Variable}='{setting}' is not a fault drill (step:N or step-once:N); ignored");
            return;
        }
        runtime.Log.Warning($"fault drill: the physics step throws from frame {frame} ({kind})");
        var fired = false;
        runtime.Physics.Stepping += () =>
        {
            if (runtime.Time.FrameCount < frame || (fired && kind == "step-once")) return;
            fired = true;
            throw new ArithmeticException("fault drill: a physics step that cannot go on");
        };
    }
}
