using Corvane.Levels;
using Engine;

namespace Delvrun;

/// <summary>Writes the level index in the chapter to the log at creation.</summary>
public class PrintLevel : Behaviour
{
    protected override void Awake() => Log.Info("Level = " + LevelCounter.NumberInChapter);
}
