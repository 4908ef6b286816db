namespace Corvane.Levels.Multi;

/// <summary>Loads the scene named by a <see cref="LevelScene"/>, replacing the current scene.</summary>
public class LevelSceneChanger : LevelChanger
{
    protected override void LoadLevel(LevelBase level)
    {
        if (level is not LevelScene levelScene)
        {
            Log.Error("Error: " + level.Name + " asset" + " not configured according to " + GetType().Name);
            return;
        }
        var scenes = Runtime.Scenes;
        if (scenes.HasScene(levelScene.sceneName))
        {
            scenes.LoadScene(levelScene.sceneName);
            return;
        }
        // a level whose scene does not exist: play the first level that has one rather than stop
        var fallback = levelCounter?.Levels.OfType<LevelScene>().FirstOrDefault(l => scenes.HasScene(l.sceneName));
        Log.Error($"level: level '{level.Name}' names the scene '{levelScene.sceneName}', which does not exist; "
            + (fallback == null ? "no level scene to load" : $"loading '{fallback.sceneName}' instead"));
        if (fallback != null) scenes.LoadScene(fallback.sceneName);
    }
}
