using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.Raylib;

namespace Delvrun.Bench;

/// <summary>
/// Frames per second at 1280x720 with 10,000 unit cubes in view: merged static batches (solid, then with a third dug
/// out at random), the time to rebuild and upload after one cube disappears, the same cubes as moving (non-static)
/// renderers, and the baseline beside them: each cube drawn by the drawing library's own DrawCube, solid and dug.
/// Each phase also gives the median time the renderer took to submit a frame (the rest of a frame is the rasterizer's
/// threads and the present) and the triangles the static batches sent.
/// `xvfb-run -a -s "-screen 0 1280x720x24 -noreset" dotnet run -c Release --project bench/Delvrun.Bench -- frames cubes`
/// With `--shots DIR` it also saves a picture of each phase (solid.png, dug.png, moving.png): each is an extra frame
/// drawn inside the run, so that run's timings are not to be compared.
/// </summary>
public static class CubeFieldRun
{
    /// <summary>
    /// Cubes along each edge, so the field has Side * Side = 10,000; the printed heading states
    /// that number as a literal.
    /// </summary>
    private const int Side = 100;
    /// <summary>
    /// Frames skipped ahead of each timed phase, which also absorb the cost of changing the field
    /// just before it.
    /// </summary>
    private const int Warmup = 30;
    private const int Measure = 300;
    private const int Digs = 300;

    /// <summary>Digs before the timing starts, so the rebuild code runs optimised (tiered compilation) as it does in a long game.</summary>
    private const int DigWarmup = 150;

    public static void RegisterFrameRun() => FrameRuns.Runs["cubes"] = Run;

    private static int Run(string[] args)
    {
        if (!Display.Available())
        {
            Console.Error.WriteLine(Display.NoDisplayMessage);
            return 2;
        }
        var shots = args.Length >= 2 && args[0] == "--shots" ? args[1] : null;
        if (shots != null) Directory.CreateDirectory(shots);
        using var runtime = new EngineRuntime(seed: 1);
        runtime.Application.TargetFrameRate = 0;
        var cubes = new List<SceneObject>();
        runtime.Scenes.Register("field", 0, scene => Build(scene, cubes));
        runtime.Scenes.LoadImmediately("field");

        var host = new WindowHost();
        var clock = Stopwatch.StartNew();
        var phases = new List<(string Name, int Start, int End)>();
        var frameTimes = new List<double>();
        var rebuildMs = new List<double>();
        var drawMs = new List<double>();
        var random = new Random(7);
        var phase = "solid";
        var phaseStart = Warmup;
        var digFramesLeft = -1;
        var dugLastFrame = false;
        var solidCells = new List<Vector3>();
        var dugCells = new List<Vector3>();
        foreach (var c in cubes) solidCells.Add(c.Transform.Position);

        host.FrameEnded += frame =>
        {
            frameTimes.Add(clock.Elapsed.TotalMilliseconds);
            var renderer = host.Renderer!;
            drawMs.Add(renderer.DrawMs);
            if (dugLastFrame && frame > 1 && digFramesLeft < Digs - DigWarmup) rebuildMs.Add(renderer.BatchUpdateMs);
            if (shots != null && frame == phaseStart + 10 && phase is "solid" or "dug" or "moving") Shoot(renderer, Path.Combine(shots, phase + ".png"));
            if (frame == phaseStart + 10 && phase is "solid" or "dug") Console.WriteLine($"  {phase}: {renderer.DrawCallsLastFrame} draws from {renderer.StaticBatchCount} batches, {renderer.StaticVertexCount} vertices, {renderer.StaticTrianglesLastFrame} triangles sent");
            dugLastFrame = false;
            if (phase == "solid" && frame == phaseStart + Measure)
            {
                phases.Add((phase, phaseStart, frame));
                phase = "digs";
                digFramesLeft = Digs;
            }
            if (phase == "digs")
            {
                if (digFramesLeft-- > 0)
                {
                    var i = random.Next(cubes.Count);
                    cubes[i].Destroy();
                    cubes.RemoveAt(i);
                    dugLastFrame = true;
                }
                else
                {
                    // a third of the field dug out at random
                    var target = Side * Side * 2 / 3;
                    while (cubes.Count > target)
                    {
                        var i = random.Next(cubes.Count);
                        cubes[i].Destroy();
                        cubes.RemoveAt(i);
                    }
                    foreach (var c in cubes) dugCells.Add(c.Transform.Position);
                    phase = "dug";
                    phaseStart = frame + Warmup;
                }
            }
            else if (phase == "dug" && frame == phaseStart + Measure)
            {
                phases.Add((phase, phaseStart, frame));
                // refill and draw every cube on its own
                foreach (var c in cubes) c.Destroy();
                cubes.Clear();
                phase = "refill";
            }
            else if (phase == "refill")
            {
                Fill(runtime.Scenes.Active, cubes, isStatic: false);
                phase = "moving";
                phaseStart = frame + Warmup;
            }
            else if (phase == "moving" && frame == phaseStart + Measure)
            {
                phases.Add((phase, phaseStart, frame));
                runtime.Application.Quit();
            }
        };
        var code = host.Run(runtime, new HostOptions { Width = 1280, Height = 720, Title = "Delvrun bench" });
        if (code != 0) return code;

        var baseline = new Dictionary<string, double>
        {
            ["solid"] = DrawCubeEach(solidCells),
            ["dug"] = DrawCubeEach(dugCells),
            ["moving"] = DrawCubeEach(solidCells),
        };
        Console.WriteLine($"10,000 unit cubes at 1280x720 ({Side}x{Side}, one layer, all in view); beside each, DrawCube for every cube of the same field");
        foreach (var (name, start, end) in phases)
        {
            var ms = frameTimes[end - 1] - frameTimes[start - 1];
            var fps = (end - start) / (ms / 1000);
            var submit = drawMs.GetRange(start, end - start);
            submit.Sort();
            Console.WriteLine($"  {name,-8} {fps,5:F0} fps ({ms / (end - start),6:F2} ms a frame, {submit[submit.Count / 2],5:F2} submitting)   DrawCube each {baseline[name],4:F0} fps   {fps / baseline[name]:F1}x");
        }
        Console.WriteLine($"  whole run: update p50 {host.Timings.Update.P50:F2} ms, draw p50 {host.Timings.Draw.P50:F2} ms");
        if (rebuildMs.Count > 0)
        {
            rebuildMs.Sort();
            Console.WriteLine($"  rebuild + upload after one cube disappears: median {rebuildMs[rebuildMs.Count / 2]:F3} ms, p95 {rebuildMs[(int)(rebuildMs.Count * 0.95)]:F3} ms, max {rebuildMs[^1]:F3} ms ({rebuildMs.Count} digs after {DigWarmup} to warm up)");
        }
        return 0;
    }

    /// <summary>Draws the scene once more and saves it (the frame the host just presented is gone from the back buffer).</summary>
    private static void Shoot(SceneRenderer renderer, string path)
    {
        Raylib_cs.Raylib.BeginDrawing();
        renderer.Draw();
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        var image = Raylib_cs.Raylib.LoadImageFromScreen();
        Raylib_cs.Raylib.ExportImage(image, path);
        Raylib_cs.Raylib.UnloadImage(image);
        Raylib_cs.Raylib.EndDrawing();
    }

    /// <summary>Frames per second drawing every cube with the library's DrawCube, under the same camera.</summary>
    private static double DrawCubeEach(List<Vector3> cells)
    {
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        Raylib_cs.Raylib.InitWindow(1280, 720, "Delvrun bench: DrawCube each");
        // the engine is left-handed, the library right-handed: the same picture with Z flipped
        var camera = new Raylib_cs.Camera3D(new Vector3(0, 70, 62), new Vector3(0, 0, -2), Vector3.UnitY, 60, Raylib_cs.CameraProjection.Perspective);
        // Colours are worked out in advance so that the timed loop does little besides drawing.
        var colors = new Raylib_cs.Color[cells.Count];
        for (var i = 0; i < cells.Count; i++)
        {
            // Recovers the colour band from the position, to match Fill: row 25 has Z -24.5, and
            // (-24.5 + 50) * 4 / 100 = 1.02 gives band 1, as 25 * 4 / 100 does there.
            var m = Materials[Math.Clamp((int)((cells[i].Z + Side / 2) * 4 / Side), 0, 3)].Color;
            colors[i] = new Raylib_cs.Color((byte)(m.X * 255), (byte)(m.Y * 255), (byte)(m.Z * 255), (byte)255);
        }
        var clock = new Stopwatch();
        for (var frame = 0; frame < Warmup + Measure; frame++)
        {
            // Starts before frame 30 is drawn, so exactly Measure frames are timed.
            if (frame == Warmup) clock.Start();
            Raylib_cs.Raylib.BeginDrawing();
            Raylib_cs.Raylib.ClearBackground(new Raylib_cs.Color(135, 199, 242, 255));
            Raylib_cs.Raylib.BeginMode3D(camera);
            for (var i = 0; i < cells.Count; i++)
                Raylib_cs.Raylib.DrawCube(new Vector3(cells[i].X, cells[i].Y, -cells[i].Z), 1, 1, 1, colors[i]);
            Raylib_cs.Raylib.EndMode3D();
            Raylib_cs.Raylib.EndDrawing();
        }
        // Read before the window closes, so closing it is not counted.
        var fps = Measure / clock.Elapsed.TotalSeconds;
        Raylib_cs.Raylib.CloseWindow();
        return fps;
    }

    private static void Build(Scene scene, List<SceneObject> cubes)
    {
        var cam = scene.CreateObject("Camera");
        // DrawCubeEach repeats this view with Z negated, and the same field of view; change both
        // together or the comparison no longer shows the same picture.
        cam.Transform.Position = new Vector3(0, 70, -62);
        cam.Transform.LookAt(new Vector3(0, 0, 2));
        var c = cam.AddComponent<Camera>();
        c.FieldOfView = 60;
        // The farthest corner of the field is about 142 units from the camera, so nothing is
        // clipped.
        c.FarClip = 300;
        var sun = scene.CreateObject("Sun");
        sun.Transform.EulerAngles = new Vector3(55, -35, 0);
        sun.AddComponent<DirectionalLight>();
        Fill(scene, cubes, isStatic: true);
    }

    private static readonly Material[] Materials =
    [
        new("A", new Vector4(0.47f, 0.83f, 0.36f, 1f)), new("B", new Vector4(1f, 0.8f, 0.33f, 1f)),
        new("C", new Vector4(0.96f, 0.52f, 0.3f, 1f)), new("D", new Vector4(0.66f, 0.46f, 0.9f, 1f)),
    ];

    /// <summary>
    /// Adds to cubes without clearing it, so the caller must empty the list before a refill.
    /// </summary>
    private static void Fill(Scene scene, List<SceneObject> cubes, bool isStatic)
    {
        var root = scene.CreateObject("Field").Transform;
        for (var z = 0; z < Side; z++)
            for (var x = 0; x < Side; x++)
            {
                var so = PrimitiveMeshes.CreateObject(PrimitiveType.Cube, root, Materials[z * 4 / Side]);
                // Centres run from -49.5 to 49.5, so neighbouring unit cubes touch, and the top
                // faces lie at height 0.
                so.Transform.LocalPosition = new Vector3(x - Side / 2 + 0.5f, -0.5f, z - Side / 2 + 0.5f);
                so.GetComponent<MeshRenderer>()!.Static = isStatic;
                cubes.Add(so);
            }
    }
}

