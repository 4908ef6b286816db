using Corvane.Upgrades;
using Engine;

namespace Ramparo;

/// <summary>
/// Shows one set of objects per upgrade level (entry i for level i): the set of the current level at creation, and
/// the new level's set on each change. Past the last entry the last set stays.
/// </summary>
public sealed class ChangeVisualsOnUpgrade : Behaviour
{
    public Upgrade? upgrade;
    public List<SceneObject> allObjects = [];
    public List<ObjectsEnabledOnLevelUp> levelObjects = [];

    private Upgrade? subscribed;

    protected override void Awake()
    {
        foreach (var entry in levelObjects)
            foreach (var so in entry.ObjectsEnabled)
                if (so != null && !allObjects.Contains(so)) allObjects.Add(so);
        foreach (var so in allObjects)
            if (so != null && !so.IsDestroyed) so.SetActive(false);
        if (upgrade == null) return;
        SetEntry(Math.Min(upgrade.Level, levelObjects.Count - 1), true);
        subscribed = upgrade;
        upgrade.OnUpdateLevel += LevelChanged;
    }

    protected override void OnDestroy()
    {
        if (subscribed != null) subscribed.OnUpdateLevel -= LevelChanged;
        subscribed = null;
    }

    private void LevelChanged(int oldValue, int newValue)
    {
        if (newValue > levelObjects.Count - 1) return;
        SetEntry(oldValue, false);
        SetEntry(newValue, true);
    }

    private void SetEntry(int level, bool active)
    {
        if (level < 0 || level >= levelObjects.Count) return;
        foreach (var so in levelObjects[level].ObjectsEnabled)
            if (so != null && !so.IsDestroyed) so.SetActive(active);
    }
}
