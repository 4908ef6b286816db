using Corvane.Levels;
using Engine;

namespace Delvrun.Content.Levels;

/// <summary>
/// Starts making the generated levels that come next while a level is played, so none is made while its scene
/// loads: from the last hand-made level on, the next <see cref="EndlessLevels.Ahead"/> level numbers are made on a
/// worker thread (kept ones are only read).
/// </summary>
public sealed class EndlessLookahead : Behaviour
{
    public static void Build(LevelBuildContext context) => context.Root.AddComponent<EndlessLookahead>();

    protected override void Start()
    {
        var counter = LevelCounter.Instance;
        var chapters = ChapterCounter.Instance;
        if (counter == null || chapters == null) return;
        var endless = chapters.ActualChapter is EndlessChapter;
        var lastHandMade = !endless && chapters.chapterNumberInList == chapters.chapters.Length - 1
            && counter.numberInChapter == counter.levels.Length - 1;
        if (!endless && !lastHandMade) return;
        var levels = EndlessLevels.Of(Runtime);
        for (var g = counter.number + 1; g <= counter.number + EndlessLevels.Ahead; g++) levels.MakeAhead(g);
    }
}
