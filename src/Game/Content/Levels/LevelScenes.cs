using System.Numerics;
using Engine;
using Engine.UI;

namespace Delvrun.Content.Levels;

/// <summary>
/// Registers one scene per level file (content/levels/NAME.level, scene NAME), so a level asset's scene name and the
/// command line's --scene both load it. A file that cannot be read or built shows its error on screen instead.
/// </summary>
public static class LevelScenes
{
    /// <summary>Build indices of level scenes start here, after the boot and game scenes.</summary>
    public const int FirstBuildIndex = 10;

    public static string LevelsFolder(EngineRuntime runtime)
    {
        var content = runtime.Application.ContentPath;
        if (string.IsNullOrEmpty(content)) content = Path.Combine(AppContext.BaseDirectory, "content");
        return Path.Combine(content, "levels");
    }

    /// <summary>The level files of the folder, in name order.</summary>
    public static IReadOnlyList<string> Files(string folder) =>
        Directory.Exists(folder)
            ? Directory.EnumerateFiles(folder, "*.level").OrderBy(f => Path.GetFileName(f), StringComparer.Ordinal).ToList()
            : [];

    /// <summary>Registers a scene per level file; a scene of the same name registered before (a stand-in) is replaced.</summary>
    public static void RegisterAll(EngineRuntime runtime)
    {
        var index = FirstBuildIndex;
        foreach (var file in Files(LevelsFolder(runtime)))
        {
            var path = file;
            var name = Path.GetFileNameWithoutExtension(file);
            runtime.Scenes.Register(name, index++, scene => BuildFromFileInSteps(scene, path));
        }
    }

    /// <summary>Builds the level of the file into the scene, or an error panel when the file or the content is faulty.</summary>
    public static void BuildFromFile(Scene scene, string path)
    {
        foreach (var _ in BuildFromFileInSteps(scene, path)) { }
    }

    /// <summary>
    /// <see cref="BuildFromFile"/> a piece at a time (see <see cref="LevelBuilder.BuildInSteps"/>): the file is read
    /// in the first step, then the level is built.
    /// </summary>
    public static IEnumerable<float> BuildFromFileInSteps(Scene scene, string path) =>
        BuildInSteps(scene, () => LevelFileParser.ParseFile(path, LevelBuildHooks.Of(scene.Runtime).Pieces));

    /// <summary>
    /// Reads a level (its text parsed by <paramref name="read"/>) and builds it a piece at a time, or shows the error
    /// panel when the file or the content is faulty.
    /// </summary>
    public static IEnumerable<float> BuildInSteps(Scene scene, Func<LevelFile> read)
    {
        // a process's first load with no splash before it compiles the game's code first (CodeWarmupRunner)
        foreach (var progress in CodeWarmupRunner.FinishFirst(scene.Runtime)) yield return progress;
        // the file is read in the first step, not when the steps are asked for
        foreach (var progress in ReadThenBuild(scene, read)) yield return progress;
    }

    private static IEnumerable<float> ReadThenBuild(Scene scene, Func<LevelFile> read)
    {
        LevelFile level;
        LevelAssets assets;
        try
        {
            level = read();
            assets = LevelAssets.FromContent(scene.Runtime);
        }
        catch (LevelFormatException e)
        {
            ShowError(scene, "This level file cannot be read", e.Message);
            return [1f];
        }
        catch (ContentException e)
        {
            ShowError(scene, "The game's data cannot be read", e.Message);
            return [1f];
        }
        return LevelBuilder.BuildInSteps(scene, level, assets).Prepend(0.02f);
    }

    /// <summary>A plain scene with a panel telling what went wrong; the message is logged too.</summary>
    public static void ShowError(Scene scene, string title, string message)
    {
        scene.Runtime.Log.Error($"{title}: {message}");
        foreach (var root in scene.RootObjects.ToList())
        {
            root.SetActive(false);
            root.Destroy();
        }
        var camera = scene.CreateObject("Main Camera");
        camera.AddComponent<Camera>().BackgroundColor = new Vector4(0.2f, 0.18f, 0.3f, 1f);
        var canvas = UiObjects.Canvas(scene, "Error", UiLayers.Cards);
        var panel = UiObjects.Image(canvas.Transform, "Panel", new Vector2(0.5f), Vector2.Zero, new Vector2(1000, 460), SpriteFactory.RoundedRect(28), new Vector4(1f, 1f, 1f, 0.96f));
        var head = UiObjects.Label(panel.Transform, "Title", title, new Vector2(0.5f, 1f), new Vector2(0, -60), new Vector2(940, 70), 40);
        head.Color = new Vector4(0.85f, 0.2f, 0.2f, 1f);
        var body = UiObjects.Label(panel.Transform, "Message", message, new Vector2(0.5f), new Vector2(0, 10), new Vector2(920, 220), 28);
        body.Color = new Vector4(0.15f, 0.12f, 0.25f, 1f);
        body.OutlineWidth = 0;
        // the screen is the end of the run: it says how to leave it rather than leave only the window's close box
        var quit = FlowUi.KeyedButton(panel.Transform, "Quit", "QUIT (Esc)", new Vector2(0, -160), new Vector2(360, 74), FlowUi.Red, Key.Escape, Key.Q, Key.Enter);
        quit.OnClick.AddListener(scene.Runtime.Application.Quit);
    }
}
