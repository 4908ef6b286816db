using Corvane.Upgrades;
using Engine;

namespace Delvrun;

/// <summary>
/// The player's inventory owner. Its transform is the player for everything that flies to the player; it keeps the
/// shovel upgrade's level current for the digging test.
/// </summary>
public sealed class PlayerInventoryManager : Behaviour
{
    private static PlayerInventoryManager? instance;

    public InventorySO? Inventory;

    /// <summary>The shovel upgrade's level, kept current.</summary>
    public int currentShovelLevel;

    private Upgrade? subscribed;

    /// <summary>The first live manager created.</summary>
    public static PlayerInventoryManager? Instance =>
        instance is { IsDestroyed: false } && !instance.SceneObject.IsDestroyed ? instance : null;

    protected override void Awake()
    {
        if (Instance == null || instance!.Scene?.Runtime != Runtime) instance = this;
        var shovel = Inventory?.ShovelLevel;
        if (shovel == null) return;
        currentShovelLevel = shovel.Level;
        shovel.OnUpdateLevel += ShovelLevelChanged;
        subscribed = shovel;
    }

    protected override void OnDestroy()
    {
        if (subscribed != null) subscribed.OnUpdateLevel -= ShovelLevelChanged;
        subscribed = null;
    }

    private void ShovelLevelChanged(int oldValue, int newValue) => currentShovelLevel = newValue;

    public int GetShovelLevel() => currentShovelLevel;

    /// <summary>Forgets the registered manager (between tests).</summary>
}
