using System.Collections.Concurrent;
using Engine;

namespace Delvrun.Content.Levels;

/// <summary>
/// The generated levels that follow the hand-made chapters. Level number g (global, 0-based) is the scene
/// "Deep {g+1}", made from a seed of this install and g: the generator writes it, the solver must find it winnable
/// (else the next seed is tried), and the text is kept as <c>levels/Deep {g+1}.level</c> in the data folder, so a
/// restart plays the same level and a designer can open it. Levels are made ahead on a worker thread (the generator
/// and the solver touch no scene and no runtime), so a level is on disk before the player reaches it; one still
/// missing when its scene loads is made there and then (a few milliseconds).
/// </summary>
public sealed class EndlessLevels
{
    public const string ScenePrefix = "Deep ";
    public const string SeedKey = "Delvrun.EndlessSeed";
    public const string FolderName = "levels";

    /// <summary>Seeds tried for one level before the last one is taken as it is (with a warning).</summary>
    public const int MaxTries = LevelGenerator.MaxTries;

    /// <summary>How many levels past the current one are made ahead.</summary>
    public const int Ahead = 2;

    private readonly EngineRuntime runtime;
    private readonly ConcurrentDictionary<int, string> made = new();
    private readonly ConcurrentDictionary<int, Task> pending = new();
    private readonly ConcurrentQueue<string> warnings = new();
    private readonly int installSeed;

    private EndlessLevels(EngineRuntime runtime)
    {
        this.runtime = runtime;
        var store = runtime.Preferences;
        if (!store.HasKey(SeedKey))
        {
            store.SetInt(SeedKey, runtime.Random.Range(1, int.MaxValue));
            store.Flush();
        }
        installSeed = store.GetInt(SeedKey);
    }

    public static EndlessLevels Of(EngineRuntime runtime) => runtime.Services.GetOrAdd(runtime, static r => new EndlessLevels(r));

    /// <summary>The folder kept levels are written to, or none (a store in memory: levels are kept in memory only).</summary>
    public string? Folder => string.IsNullOrEmpty(runtime.Application.DataPath) ? null : Path.Combine(runtime.Application.DataPath, FolderName);

    public static string SceneName(int levelNumber) => ScenePrefix + (levelNumber + 1);

    /// <summary>The seed level <paramref name="levelNumber"/> starts its tries from; the same on every run of this install.</summary>
    public int SeedOf(int levelNumber) => LevelGenerator.MixSeed(installSeed, levelNumber);

    /// <summary>Registers the scene of a level number (its builder reads, or makes, the level when it loads) and starts making it and the next ones.</summary>
    public void Prepare(int levelNumber)
    {
        var name = SceneName(levelNumber);
        if (!runtime.Scenes.HasScene(name))
            runtime.Scenes.Register(name, -1, scene => Build(scene, levelNumber));
        for (var g = levelNumber; g <= levelNumber + Ahead; g++) MakeInBackground(g);
    }

    /// <summary>Starts making a level on a worker thread unless it is made or kept already.</summary>
    public void MakeAhead(int levelNumber) => MakeInBackground(levelNumber);

    private void MakeInBackground(int levelNumber)
    {
        if (made.ContainsKey(levelNumber) || File.Exists(PathOf(levelNumber) ?? "")) return;
        pending.GetOrAdd(levelNumber, g => Task.Run(() => Make(g)));
    }

    private string? PathOf(int levelNumber) => Folder == null ? null : Path.Combine(Folder, SceneName(levelNumber) + ".level");

    /// <summary>The level's text: kept from before, or made now.</summary>
    public string TextOf(int levelNumber)
    {
        if (made.TryGetValue(levelNumber, out var text)) return text;
        var path = PathOf(levelNumber);
        if (path != null && File.Exists(path))
        {
            try
            {
                return made[levelNumber] = File.ReadAllText(path);
            }
            catch (IOException e)
            {
                runtime.Log.Warning($"the kept level {path} cannot be read ({e.Message}); making it again");
            }
        }
        if (pending.TryGetValue(levelNumber, out var task))
        {
            try
            {
                task.Wait();
            }
            catch (AggregateException e)
            {
                runtime.Log.Warning($"making {SceneName(levelNumber)} on a worker failed ({e.InnerException?.Message}); making it again");
            }
        }
        return made.TryGetValue(levelNumber, out text) ? text : Make(levelNumber);
    }

    /// <summary>Generates seeds from the level's own until the solver wins one; keeps it. Runs on any thread.</summary>
    public string Make(int levelNumber)
    {
        var recipe = LevelRecipe.For(levelNumber);
        var name = SceneName(levelNumber);
        var text = LevelGenerator.GenerateWinnable(name, recipe, SeedOf(levelNumber), out _, out var won, warnings.Enqueue);
        if (!won) warnings.Enqueue($"no winnable level found for {name} in {MaxTries} seeds; keeping the last");
        made[levelNumber] = text;
        var path = PathOf(levelNumber);
        if (path != null)
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                // written whole to a temporary file that reaches the disk before it takes the level's name, so the
                // kept level is never a part of one; a temporary file left by a full disk is taken away
                var temp = path + ".tmp";
                try
                {
                    using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
                    {
                        file.Write(System.Text.Encoding.UTF8.GetBytes(text));
                        file.Flush(flushToDisk: true);
                    }
                    File.Move(temp, path, overwrite: true);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    TryDelete(temp);
                    throw;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                warnings.Enqueue($"the generated level {path} cannot be kept ({e.Message}); it is played from memory");
            }
        }
        return text;
    }

    /// <summary>
    /// Parses the level's text. A kept file that does not read as a level (cut short, or changed by hand) is moved
    /// aside unchanged (<c>NAME.level.corrupt-N</c>) and the level is made again from its seed, which gives the same
    /// level, so the player is not held at an error panel for good; a level made now that does not read is shown as
    /// the error it is.
    /// </summary>
    private LevelFile Read(int levelNumber)
    {
        var path = PathOf(levelNumber);
        var pieces = LevelBuildHooks.Of(runtime).Pieces;
        var fromFile = !made.ContainsKey(levelNumber) && path != null && File.Exists(path);
        var text = TextOf(levelNumber);
        try
        {
            return LevelFileParser.Parse(text, path ?? SceneName(levelNumber) + ".level", pieces);
        }
        catch (LevelFormatException e) when (fromFile)
        {
            made.TryRemove(levelNumber, out _);
            var aside = MoveAside(path!);
            runtime.Log.Warning(aside == null
                ? $"the kept level {path} cannot be read ({e.Expected} at line {e.Line}); it is made again"
                : $"the kept level {path} cannot be read ({e.Expected} at line {e.Line}); moved it to {aside} and made the level again");
            return LevelFileParser.Parse(Make(levelNumber), path!, pieces);
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // left for the next write of the level, which replaces it
        }
    }

    /// <summary>Renames a file to the first free "NAME.corrupt-N"; null (the file left where it is) when it cannot be moved.</summary>
    private static string? MoveAside(string path)
    {
        try
        {
            var n = 1;
            while (File.Exists($"{path}.corrupt-{n}")) n++;
            File.Move(path, $"{path}.corrupt-{n}");
            return $"{path}.corrupt-{n}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Warnings from worker threads, written to the log on the frame thread.</summary>
    public void FlushWarnings()
    {
        while (warnings.TryDequeue(out var w)) runtime.Log.Warning(w);
    }

    /// <summary>The level numbers whose text (or its making) is held in memory.</summary>
    internal IEnumerable<int> HeldInMemory => made.Keys.Union(pending.Keys).Order();

    /// <summary>
    /// Lets go of the texts of the levels before <paramref name="levelNumber"/>: the game never goes back to them (the
    /// file is read again if it does), and a long run would otherwise hold every level it played.
    /// </summary>
    private void ForgetBefore(int levelNumber)
    {
        foreach (var g in made.Keys)
            if (g < levelNumber) made.TryRemove(g, out _);
        foreach (var (g, task) in pending)
            if (g < levelNumber && task.IsCompleted) pending.TryRemove(g, out _);
    }

    private IEnumerable<float> Build(Scene scene, int levelNumber)
    {
        FlushWarnings();
        ForgetBefore(levelNumber);
        var name = SceneName(levelNumber);
        var steps = LevelScenes.BuildInSteps(scene, () => Read(levelNumber));
        foreach (var progress in steps) yield return progress;
        // the next levels are made while this one is played
        for (var g = levelNumber + 1; g <= levelNumber + Ahead; g++) MakeInBackground(g);
    }
}
