using Delvrun.TestSupport;
using Engine;
using Engine.Raylib;

// SceneRunner SCENE FRAMES SCREENSHOT: draws a check scene for FRAMES frames in a window and saves the last one.
if (args.Length != 3 || !int.TryParse(args[1], out var frames) || frames < 1)
{
    Console.Error.WriteLine("usage: SceneRunner SCENE FRAMES SCREENSHOT");
    return 2;
}
if (!Display.Available())
{
    Console.Error.WriteLine(Display.NoDisplayMessage);
    return 2;
}
using var runtime = new EngineRuntime(new MemoryPreferenceStore());
CheckScenes.Register(runtime);
if (runtime.Scenes.Find(args[0]) == null)
{
    Console.Error.WriteLine($"unknown scene '{args[0]}'");
    return 2;
}
runtime.Scenes.LoadImmediately(args[0]);
return new WindowHost().Run(runtime, new HostOptions { Frames = frames, ScreenshotPath = args[2] });
