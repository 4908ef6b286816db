using Corvane.Levels;
using Engine;

namespace Delvrun;

/// <summary>The chapters the level manager plays, in order, and the pool of chapters played at random after them.</summary>
public class ChapterList : DataAsset
{
    public ChapterBase[] chapters = [];
    public ChapterBase[] randomChapters = [];
}
