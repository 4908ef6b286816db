namespace Corvane.Levels;

/// <summary>A chapter whose levels are played in the order they are listed.</summary>
public class Chapter : ChapterBase
{
    public string chapterName = "";

    public string ChapterName => chapterName;

    public override LevelBase[] Levels => levels;

    public override void Load() { }

    public override void Unload() { }
}
