using Engine;

namespace Corvane.Levels;

/// <summary>
/// A chapter whose levels are played in a shuffled order, drawn once and saved so that the order survives restarts.
/// </summary>
public class RandomLevelsChapter : ChapterBase
{
    public bool regenerateOnUnload;

    /// <summary>The shuffled order; drawn and saved on the first read after no order was saved.</summary>
    public override LevelBase[] Levels
    {
        get
        {
            if (levels.Length == 0) return [];
            var store = Store;
            var result = new LevelBase[levels.Length];
            if (store.HasKey(MarkerKey))
            {
                for (var i = 0; i < result.Length; i++)
                {
                    var index = store.GetInt(EntryKey(i), 0);
                    // an entry out of range leaves its position empty
                    if (index >= 0 && index < levels.Length) result[i] = levels[index];
                }
                return result;
            }

            var random = RandomNumbers;
            var order = new List<int>(levels.Length);
            for (var i = 0; i < levels.Length; i++)
            {
                int index;
                do index = random.Range(0, levels.Length);
                while (order.Contains(index));
                order.Add(index);
                store.SetInt(EntryKey(i), index);
                store.Flush();
            }
            for (var i = 0; i < order.Count; i++) result[i] = levels[order[i]];
            store.SetInt(MarkerKey, 1);
            store.Flush();
            return result;
        }
    }

    public override void Load() { }

    public override void Unload()
    {
        if (regenerateOnUnload) Store.DeleteKey(MarkerKey);
    }

    /// <summary>Forgets the saved order; the next read draws a new one.</summary>
    public void ClearChapterPrefs() => Store.DeleteKey(MarkerKey);

    /// <summary>An integer that names this asset in the saved keys, the same on every run.</summary>
    public int InstanceNumber => LevelAssetIds.Of(this);

    internal string MarkerKey => $"{InstanceNumber} {Name}";

    internal string EntryKey(int position) => $"{InstanceNumber} levels + {position}";

    private IPreferenceStore Store => LevelAssetIds.StoreFor(this);

    private RandomSource RandomNumbers => LevelAssetIds.RandomFor(this);
}
