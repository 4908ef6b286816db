using System.Diagnostics;
using Engine.Raylib.Ui;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// The windowed host: a resizable window, the frame loop, F11 for fullscreen, F12 for a screenshot into the data
/// folder, audio, and a clean quit when the window closes. Esc is left to the game. Each frame flows one way: the
/// host runs the runtime's <see cref="EngineRuntime.BeginFrame"/> (input to UI layout), draws the result (the 3D
/// view, then the UI on top), then runs <see cref="EngineRuntime.EndFrame"/>; the runtime never calls back into it.
/// An exception in a frame is caught at the edge of each of those three parts and logged (the runtime decides when
/// the run is beyond going on); one that escapes the host's own loop ends the run as crashed, and the window still
/// closes properly.
/// </summary>
public sealed class WindowHost
{
    /// <summary>Milliseconds of load work a loading frame does under a frame cap, and with none.</summary>
    private const double CappedLoadShareMs = 6, UncappedLoadShareMs = 4;

    private SceneRenderer? renderer;
    private UiPainter? painter;
    private RaylibAudio? audio;
    private RaylibInput? input;
    private EngineRuntime? runtime;
    private string? captureTo;
    private bool fullScreen;
    private bool vsync;
    private bool focused = true;
    private bool cursorLocked;

    public FrameTimings Timings { get; } = new();

    /// <summary>The scene renderer while the window is open.</summary>
    public SceneRenderer? Renderer => renderer;

    /// <summary>Called once the window is open and before the first frame (benchmarks and tests set up here).</summary>
    public event Action<WindowHost>? Opened;

    /// <summary>Called after each frame with its index (from 1).</summary>
    public event Action<int>? FrameEnded;

    /// <summary>
    /// Opens the window and runs frames until the window closes, the game quits or the frame limit is reached.
    /// Returns the exit code: 0, 2 when no window can be had, 3 when the run crashed.
    /// </summary>
    public int Run(EngineRuntime runtime, HostOptions options)
    {
        if (!Display.Available())
        {
            Console.Error.WriteLine(Display.NoDisplayMessage);
            return 2;
        }
        this.runtime = runtime;
        Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        var window = runtime.Application.Window;
        vsync = window.VSync;
        Rl.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | (options.Antialias ? ConfigFlags.Msaa4xHint : 0)
            | (vsync ? ConfigFlags.VSyncHint : 0));
        using var nativeCapture = NativeScreenshotTrap.Around(() => Rl.InitWindow(options.Width, options.Height, options.Title));
        Display.ReleaseProbe(); // the window holds its own connection now
        GlEntryPoints.WindowOpened();
        if (!Rl.IsWindowReady())
        {
            runtime.Log.Error("could not open a window (no OpenGL 3.3 context?): run with --headless");
            return 2;
        }
        try
        {
            Rl.SetExitKey(KeyboardKey.Null);
            Rl.SetWindowMinSize(320, 200);
            WindowLook.Apply(window);
            window.FullScreen |= options.FullScreen;
            audio = RaylibAudio.TryOpen(runtime.Log);
            if (audio != null) runtime.Services.Set<IAudioBackend>(audio);
            input = new RaylibInput();
            runtime.Input.Source = input;
            runtime.Application.ClipboardGet = () => Rl.GetClipboardText_() ?? "";
            runtime.Application.ClipboardSet = text => Rl.SetClipboardText(text);
            renderer = new SceneRenderer(runtime);
            runtime.Services.Set(renderer);
            painter = new UiPainter(runtime);
            var targetFps = int.MinValue;
            UpdateScreen();
            Opened?.Invoke(this);
            var frames = 0;
            var frameClock = Stopwatch.StartNew();
            var work = new Stopwatch();
            // scene loads spread their work by the host's clock
            var since = Stopwatch.StartNew();
            runtime.Time.Clock ??= () => since.Elapsed.TotalSeconds;
            while (!runtime.Application.IsQuitRequested)
            {
                if (Rl.WindowShouldClose()) break;
                var wanted = options.FrameCap ?? runtime.Application.TargetFrameRate;
                if (wanted != targetFps)
                {
                    targetFps = wanted;
                    Rl.SetTargetFPS(Math.Max(0, targetFps));
                    // frames that wait for a cap have room for a load's share beside their drawing; uncapped, a
                    // loading frame is kept as short as the frames of play around it
                    runtime.Scenes.LoadMillisecondsPerFrame = targetFps > 0 ? CappedLoadShareMs : UncappedLoadShareMs;
                }
                FollowWindowSettings(window);
                var isFocused = Rl.IsWindowFocused();
                if (isFocused != focused)
                {
                    focused = isFocused;
                    runtime.SetPaused(!focused);
                }
                UpdateScreen();
                ApplyCursorLock();
                var last = options.Frames > 0 && frames + 1 >= options.Frames;
                if (last && options.ScreenshotPath != null) captureTo = options.ScreenshotPath;
                var dt = (float)frameClock.Elapsed.TotalSeconds;
                frameClock.Restart();
                if (frames == 0) dt = options.FixedFrame;
                // a frame of a scene still loading draws the loading veil as the last frame laid it out and hands it
                // to the rasterizer before the frame's share of the load runs: the two overlap, where the present
                // otherwise waited for the veil after the load's slice (a load's frames then took the two one after
                // the other). The veil shows a frame's progress one frame late; nothing under it is seen or pressed.
                var drawMs = 0.0;
                var drawnFirst = runtime.Scenes.Loading != null && captureTo == null;
                if (drawnFirst) drawMs = GuardedDraw(present: false);
                work.Restart();
                runtime.BeginFrameGuarded(dt);
                var updateMs = work.Elapsed.TotalMilliseconds;
                // read from the frame's sampled input, which keeps a tap released before the frame looked
                if (runtime.Input.GetKeyDown(Key.F11)) window.FullScreen = !window.FullScreen;
                if (runtime.Input.GetKeyDown(Key.F12))
                {
                    captureTo = ScreenshotName(runtime);
                    nativeCapture.Sweep();
                }
                if (drawnFirst) Present();
                else drawMs = GuardedDraw(present: true);
                work.Restart();
                runtime.EndFrameGuarded();
                Timings.Add(updateMs + work.Elapsed.TotalMilliseconds, drawMs);
                audio?.Update();
                frames++;
                FrameEnded?.Invoke(frames);
                if (last) break;
            }
            if (options.ScreenshotPath != null && !(options.Frames > 0 && frames >= options.Frames))
            {
                // the run ended early: draw the final state once more for the picture (laid out again, as the end
                // of the last frame may have loaded a scene)
                captureTo = options.ScreenshotPath;
                Engine.UI.Canvas.LayoutAll(runtime);
                DrawFrame();
            }
            return runtime.Application.Crashed ? 3 : 0;
        }
        catch (Exception ex)
        {
            runtime.Crash(ex);
            return 3;
        }
        finally
        {
            runtime.Quit();
            runtime.Services.Remove<IAudioBackend>();
            runtime.Services.Remove<SceneRenderer>();
            painter?.Dispose();
            renderer?.Dispose();
            audio?.Dispose();
            if (runtime.Input.Source == input) runtime.Input.Source = null;
            input?.Dispose();
            Rl.CloseWindow();
        }
    }

    /// <summary><see cref="DrawFrame"/>, a failure reported (the frame then counts 0 ms of drawing).</summary>
    private double GuardedDraw(bool present)
    {
        try
        {
            return DrawFrame(present);
        }
        catch (Exception ex)
        {
            runtime!.ReportFault(ex, "drawing");
            return 0;
        }
    }

    /// <summary>Presents a frame drawn by <see cref="DrawFrame"/> with its present held back.</summary>
    private void Present()
    {
        if (!presentHeld) return;
        presentHeld = false;
        Rl.EndDrawing();
    }

    /// <summary>True while a frame is drawn and handed to the rasterizer but not yet presented.</summary>
    private bool presentHeld;

    /// <summary>
    /// Draws the frame the runtime left (3D, then the UI) and presents it, or with <paramref name="present"/> false hands
    /// it to the rasterizer and leaves the present to <see cref="Present"/>; returns the milliseconds of drawing before
    /// the present. A frame that failed half-drawn is still presented, so the window keeps answering.
    /// </summary>
    private double DrawFrame(bool present = true)
    {
        var t = Stopwatch.StartNew();
        Rl.BeginDrawing();
        var drawMs = 0.0;
        var drawn = false;
        try
        {
            // a scene still loading is not drawn: the loading veil covers it, and its batches are made once, when it is ready
            if (runtime?.Scenes.Loading == null) renderer!.Draw();
            else Rl.ClearBackground(Raylib_cs.Color.Black);
            painter!.Draw();
            if (captureTo != null)
            {
                Capture(captureTo);
                captureTo = null;
            }
            if (!present)
            {
                Rlgl.DrawRenderBatchActive();
                EarlyFlush.Now();
            }
            drawn = true;
        }
        finally
        {
            drawMs = t.Elapsed.TotalMilliseconds;
            if (present || !drawn) Rl.EndDrawing();
            else presentHeld = true;
        }
        return drawMs;
    }

    private void Capture(string path)
    {
        Rlgl.DrawRenderBatchActive();
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var image = Rl.LoadImageFromScreen();
            var ok = Rl.ExportImage(image, Path.GetFullPath(path));
            Rl.UnloadImage(image);
            if (ok) runtime!.Log.Info($"screenshot saved to {Path.GetFullPath(path)}");
            else runtime!.Log.Error($"could not write the screenshot {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            runtime!.Log.Error($"could not write the screenshot {path}: {e.Message}");
        }
    }

    private static string ScreenshotName(EngineRuntime runtime)
    {
        var dir = string.IsNullOrEmpty(runtime.Application.DataPath) ? AppContext.BaseDirectory : runtime.Application.DataPath;
        return Path.Combine(dir, $"screenshot-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");
    }

    private void ApplyCursorLock()
    {
        var wanted = runtime!.Input.CursorLocked && focused;
        if (wanted == cursorLocked) return;
        cursorLocked = wanted;
        if (wanted) Rl.DisableCursor();
        else Rl.EnableCursor();
    }

    /// <summary>Applies the game's fullscreen and vsync choices as they change, and notes where the window is.</summary>
    private void FollowWindowSettings(WindowSettings window)
    {
        if (window.FullScreen != fullScreen) ToggleFullScreen();
        if (window.VSync != vsync)
        {
            vsync = window.VSync;
            if (vsync) Rl.SetWindowState(ConfigFlags.VSyncHint);
            else Rl.ClearWindowState(ConfigFlags.VSyncHint);
        }
        if (!fullScreen && !Rl.IsWindowMinimized())
        {
            var p = Rl.GetWindowPosition();
            window.Current = new WindowPlacement((int)p.X, (int)p.Y, Rl.GetScreenWidth(), Rl.GetScreenHeight());
        }
    }

    private void ToggleFullScreen()
    {
        Rl.ToggleBorderlessWindowed();
        fullScreen = !fullScreen;
    }

    private void UpdateScreen()
    {
        var s = runtime!.Screen;
        s.Width = Rl.GetScreenWidth();
        s.Height = Rl.GetScreenHeight();
        s.FullScreen = fullScreen;
        var scale = Rl.GetWindowScaleDPI();
        s.Dpi = 96f * (scale.X > 0 ? scale.X : 1f);
    }
}
