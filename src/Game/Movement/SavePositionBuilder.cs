namespace Delvrun.Content.Levels;

/// <summary>Gives the level's player a saved position, keyed by the level's own name so levels never share one.</summary>
public static class SavePositionBuilder
{
    public static string NameFor(LevelBuildContext context) => "Player " + context.Scene.Name;

    public static void Build(LevelBuildContext context)
    {
        if (context.Player == null) return;
        context.Player.AddComponent<SavePosition>().uniqueSavePositionName = NameFor(context);
    }
}
