namespace Corvane.Levels.Multi;

/// <summary>A level that is a scene of its own, loaded by name.</summary>
[Scene]
public class LevelScene : LevelBase
{
    public string sceneName = "";
}
