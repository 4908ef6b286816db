using Corvane.Tutorials;
using Engine;

namespace Delvrun;

/// <summary>Which level scene teaches which tutorial, and the steps of its four lessons (any may be left out).</summary>
public class LevelTutorial : DataAsset
{
    public Tutorial? tutorial;

    /// <summary>The level scene that holds the lessons.</summary>
    public string sceneName = "";

    public Step? dragStep;
    public Step? digStep;
    public Step? insideStep;
    public Step? sellStep;

    public string dragHint = "Drag or press {0} to move";
    public string digHint = "Dig the dirt";
    public string insideHint = "Get inside the maze";
    public string sellHint = "Sell the gems";
}
