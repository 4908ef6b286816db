using Engine;

namespace Corvane.Levels;

/// <summary>A list of levels played one after the other.</summary>
public abstract class ChapterBase : DataAsset
{
    public LevelBase[] levels = [];

    public virtual LevelBase[] Levels => levels;

    public abstract void Load();

    public abstract void Unload();
}
