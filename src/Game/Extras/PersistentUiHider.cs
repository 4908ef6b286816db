using Engine;
using Engine.UI;

namespace Delvrun.Extras;

/// <summary>
/// Keeps the game's own overlays (the chapter bar and the other canvases that outlive a level) out of an extra
/// scene: they are switched off while the scene lives and switched back on when it goes.
/// </summary>
public class PersistentUiHider : Behaviour
{
    private readonly List<SceneObject> hidden = [];

    protected override void Awake()
    {
        foreach (var root in Runtime.Scenes.Persistent.RootObjects.ToArray())
        {
            if (!root.ActiveSelf || root.GetComponentInChildren<Canvas>(includeInactive: true) == null) continue;
            root.SetActive(false);
            hidden.Add(root);
        }
    }

    protected override void OnDestroy()
    {
        foreach (var root in hidden)
            if (root.Exists()) root.SetActive(true);
        hidden.Clear();
    }
}
