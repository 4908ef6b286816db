using System.Diagnostics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Delvrun.Bench;

/// <summary>
/// What adding and removing box shapes of one static Jitter2 body costs as the body holds more of them: per shape,
/// one at a time and in one batch. `dotnet run -c Release --project bench/Delvrun.Bench -- frames static-shapes`.
/// </summary>
public static class StaticShapesRun
{
    public static void RegisterFrameRun() => FrameRuns.Runs["static-shapes"] = Run;

    private static int Run(string[] args)
    {
        foreach (var n in new[] { 1000, 4000, 8000, 16000 })
        {
            for (var batch = 0; batch < 2; batch++)
            {
                var world = new World();
                var body = world.CreateRigidBody();
                body.MotionType = MotionType.Static;
                var inner = new BoxShape(1, 1, 1);
                var shapes = Enumerable.Range(0, n).Select(i => (RigidBodyShape)new TransformedShape(inner, new JVector(i % 100, 0, i / 100), JMatrix.Identity)).ToList();
                var clock = Stopwatch.StartNew();
                if (batch == 1) body.AddShapes(shapes, MassInertiaUpdateMode.Preserve);
                else foreach (var s in shapes) body.AddShape(s, MassInertiaUpdateMode.Preserve);
                var add = clock.Elapsed.TotalMilliseconds;
                clock.Restart();
                for (var i = 0; i < 500; i++) body.RemoveShape(shapes[(i * 7919) % n], MassInertiaUpdateMode.Preserve);
                var remove = clock.Elapsed.TotalMilliseconds;
                Console.WriteLine($"{n} shapes{(batch == 1 ? " in one batch" : "")}: add {add * 1000 / n:F2} us each ({add:F1} ms), remove {remove * 1000 / 500:F2} us each");
                world.Dispose();
            }
        }
        return 0;
    }
}
