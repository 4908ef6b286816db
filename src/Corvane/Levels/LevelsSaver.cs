namespace Corvane.Levels;

/// <summary>A placeholder for saving custom level lists; it keeps nothing.</summary>
public static class LevelsSaver
{
    public static void SetList(string objName, List<LevelBase> levelsList) { }

    public static List<LevelBase> GetList() => [];
}
