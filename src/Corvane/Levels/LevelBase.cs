using Engine;

namespace Corvane.Levels;

/// <summary>One level of a chapter. The concrete kinds say how the level is brought on screen.</summary>
public abstract class LevelBase : DataAsset
{
    public bool isBonusLevel;
    public string levelName = "";
    public LevelDesign? design;

    public bool IsBonusLevel => isBonusLevel;
    public string LevelName => levelName;
    public LevelDesign? Design => design;
}
