using Corvane.Levels;
using Engine.UI;

namespace Delvrun;

/// <summary>Shows the level number, counting from 1.</summary>
public class LevelIndicator : ScreenUI
{
    public Label? textLevel;

    protected override void Start()
    {
        if (textLevel != null) textLevel.SetNumber("Level ", LevelCounter.Number + 1, []);
        Show();
    }
}
