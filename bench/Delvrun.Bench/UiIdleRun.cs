using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;

namespace Delvrun.Bench;

/// <summary>
/// The CPU cost of an idle frame's UI: a HUD of 40 mixed elements (counters of a panel, an icon and a number in a row
/// group, a column of labelled lines, loose images and labels, a slider) on one canvas, with nothing changing. Each
/// measured frame is a whole <see cref="EngineRuntime.Step"/> (which lays the canvases out and sends pointer events)
/// and, timed apart, the UI's own share: <see cref="Canvas.LayoutAll"/> and a raycast at the pointer. Prints medians
/// over batches and the bytes allocated a frame. The goal is under 0.3 ms of UI a frame and 0 B.
/// `dotnet run -c Release --project bench/Delvrun.Bench -- frames ui-idle [frames]`.
/// </summary>
public static class UiIdleRun
{
    public static void RegisterFrameRun()
    {
        FrameRuns.Runs["ui-idle"] = Run;
        FrameRuns.Runs["ui-level"] = RunLevel;
    }

    /// <summary>
    /// Level 3 played by the autoplay (its HUD, cards, price tags and world labels): the median whole frame, and the
    /// median of the UI's share measured apart after each frame (every canvas laid out as the frame would, and a raycast).
    /// `frames ui-level [frames]`.
    /// </summary>
    private static int RunLevel(string[] args)
    {
        var frames = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 3000;
        using var runtime = new EngineRuntime(new MemoryPreferenceStore(), seed: 3);
        runtime.Application.ContentPath = ContentFolder();
        Delvrun.Content.Levels.LevelScenes.RegisterAll(runtime);
        GameScenes.Register(runtime, new GameOptions { Autoplay = true });
        runtime.Scenes.LoadImmediately("Level 3");
        for (var i = 0; i < 600; i++) runtime.Step(1f / 60f);
        var events = EventSystem.Of(runtime);
        var point = new Vector2(640, 700);
        var step = new List<double>();
        var layout = new List<double>();
        var ray = new List<double>();
        var watch = new Stopwatch();
        for (var i = 0; i < frames; i++)
        {
            watch.Restart();
            runtime.Step(1f / 60f);
            step.Add(watch.Elapsed.TotalMilliseconds);
            watch.Restart();
            Canvas.LayoutAll(runtime);
            layout.Add(watch.Elapsed.TotalMilliseconds);
            watch.Restart();
            events.Raycast(point);
            ray.Add(watch.Elapsed.TotalMilliseconds);
        }
        Console.WriteLine($"Level 3 autoplay, {frames} frames after 600:");
        Console.WriteLine($"  whole Step             median {Median(step):F4} ms, mean {step.Average():F4} ms");
        Console.WriteLine($"  UI layout (LayoutAll)  median {Median(layout):F4} ms, mean {layout.Average():F4} ms");
        Console.WriteLine($"  UI raycast             median {Median(ray):F4} ms, mean {ray.Average():F4} ms");
        return 0;
    }

    private static string ContentFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var content = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(Path.Combine(content, "levels"))) return content;
        }
        throw new DirectoryNotFoundException("content/levels not found above " + AppContext.BaseDirectory);
    }

    private static int Run(string[] args)
    {
        var frames = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 100_000;
        using var runtime = new EngineRuntime(new MemoryPreferenceStore(), seed: 1);
        var count = 0;
        runtime.Scenes.Register("hud", 0, scene => count = Build(scene));
        runtime.Scenes.LoadImmediately("hud");
        runtime.Screen.Width = 1280;
        runtime.Screen.Height = 720;
        for (var i = 0; i < 300; i++) runtime.Step(1f / 60f);
        var events = EventSystem.Of(runtime);
        var canvas = runtime.Scenes.FindObjectOfType<Canvas>()!;
        var point = new Vector2(640, 700);
        // past the JIT's tiers for every path measured, the forced pass included
        for (var i = 0; i < 3000; i++)
        {
            canvas.UpdateLayout();
            Canvas.LayoutAll(runtime);
            events.Raycast(point);
            runtime.Step(1f / 60f);
        }
        const int Batch = 500;
        // room for every batch up front, so the lists growing is not counted as the frames' bytes
        var ui = new List<double>(frames / Batch + 1);
        var step = new List<double>(frames / Batch + 1);
        var full = new List<double>(frames / Batch + 1);
        var watch = new Stopwatch();
        long uiBytes = 0, stepBytes = 0;
        for (var done = 0; done < frames; done += Batch)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            watch.Restart();
            for (var i = 0; i < Batch; i++)
            {
                Canvas.LayoutAll(runtime);
                events.Raycast(point);
            }
            ui.Add(watch.Elapsed.TotalMilliseconds / Batch);
            var mid = GC.GetAllocatedBytesForCurrentThread();
            watch.Restart();
            for (var i = 0; i < Batch; i++) runtime.Step(1f / 60f);
            step.Add(watch.Elapsed.TotalMilliseconds / Batch);
            var after = GC.GetAllocatedBytesForCurrentThread();
            uiBytes += mid - before;
            stepBytes += after - mid;
            // for scale: what a full pass over the canvas costs when something did change
            watch.Restart();
            for (var i = 0; i < Batch / 10; i++) canvas.UpdateLayout();
            full.Add(watch.Elapsed.TotalMilliseconds / (Batch / 10));
        }
        var n = ui.Count * Batch;
        Console.WriteLine($"idle HUD of {count} elements, {n} frames, medians of batches of {Batch}:");
        Console.WriteLine($"  UI (layout + raycast)  {Median(ui):F4} ms a frame (min {ui.Min():F4}), {uiBytes / (double)n:F0} B a frame");
        Console.WriteLine($"  a forced full layout   {Median(full):F4} ms");
        Console.WriteLine($"  whole Step             {Median(step):F4} ms a frame (min {step.Min():F4}), {stepBytes / (double)n:F0} B a frame");
        if (Median(ui) < 0.3 && uiBytes + stepBytes == 0) return 0;
        Console.WriteLine("FAIL: the goal is under 0.3 ms of UI and 0 B a frame");
        return 1;
    }

    private static double Median(List<double> xs)
    {
        var s = xs.Order().ToList();
        return s[s.Count / 2];
    }

    /// <summary>Builds the canvas; returns how many UI elements it holds under the canvas.</summary>
    public static int Build(Scene scene)
    {
        scene.CreateObject("Camera").AddComponent<Camera>();
        var canvas = UiObjects.Canvas(scene, "HUD");
        var count = 0;
        var panel = SpriteFactory.RoundedRect(24);

        // a row of four counters: the row, then a panel, an icon and a number each (13)
        var row = UiObjects.Element(canvas.Transform, "Counters", new Vector2(0, 1), new Vector2(20, -20), new Vector2(900, 72));
        row.Pivot = new Vector2(0, 1);
        var h = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        h.Spacing = 16;
        h.ControlChildWidth = true;
        count++;
        for (var i = 0; i < 4; i++)
        {
            var counter = UiObjects.Image(row.Transform, "Counter " + i, new Vector2(0, 1), Vector2.Zero, new Vector2(200, 72), panel, new Vector4(0.16f, 0.12f, 0.3f, 0.72f));
            var le = counter.SceneObject.AddComponent<LayoutElement>();
            le.PreferredWidth = 180 + i * 10;
            UiObjects.Image(counter.Transform, "Icon", new Vector2(0, 0.5f), new Vector2(40, 0), new Vector2(54, 54), SpriteFactory.Coin(64));
            UiObjects.Label(counter.Transform, "Amount", (1234 * (i + 1)).ToString(CultureInfo.InvariantCulture), new Vector2(1, 0.5f), new Vector2(-60, 0), new Vector2(120, 60), 40).Alignment = TextAnchor.MiddleRight;
            count += 3;
        }

        // a column of lines, each a label under a backing image (1 + 2 * 7 = 15)
        var column = UiObjects.Element(canvas.Transform, "Column", new Vector2(1, 0.5f), new Vector2(-20, 0), new Vector2(320, 420));
        column.Pivot = new Vector2(1, 0.5f);
        var v = column.SceneObject.AddComponent<VerticalLayoutGroup>();
        v.Spacing = 6;
        v.Padding = new Padding { Left = 8, Right = 8, Top = 8, Bottom = 8 };
        v.ControlChildWidth = true;
        v.ChildForceExpandWidth = true;
        count++;
        for (var i = 0; i < 7; i++)
        {
            var line = UiObjects.Image(column.Transform, "Line " + i, new Vector2(0, 1), Vector2.Zero, new Vector2(300, 48), panel, new Vector4(1, 1, 1, 0.2f));
            UiObjects.Label(line.Transform, "Text", "Line number " + i, new Vector2(0.5f), Vector2.Zero, new Vector2(280, 40), 26);
            count += 2;
        }

        // loose images and labels over the screen (7)
        for (var i = 0; i < 4; i++)
        {
            UiObjects.Image(canvas.Transform, "Badge " + i, new Vector2(0.1f + i * 0.15f, 0.1f), Vector2.Zero, new Vector2(64, 64), SpriteFactory.Star(64));
            count++;
            if (i == 3) break;
            UiObjects.Label(canvas.Transform, "Caption " + i, "<b>Caption</b> " + i, new Vector2(0.1f + i * 0.15f, 0.2f), Vector2.Zero, new Vector2(160, 40), 24);
            count++;
        }

        // a slider: its track, fill area, fill, handle area and handle (5)
        UiObjects.Slider(canvas.Transform, "Volume", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 30), new Vector4(1, 0.8f, 0.2f, 1));
        count += 5;
        return count;
    }
}
