using Corvane.ZuntUtils;
using Engine;

namespace Delvrun;

/// <summary>
/// A chest in the maze: bumped by the player it gives its gems, plays its opening and opens once for ever; in later
/// runs it shows open, without collider and without burst.
/// </summary>
public sealed class ChestManager : Behaviour
{
    /// <summary>Declared for listeners; not raised.</summary>
#pragma warning disable CS0067 // kept for listeners that subscribe to it
    public static event Action? OnAnyGemCollected;
#pragma warning restore CS0067

    public CollectableGemStatsSO? gemsStats;

    /// <summary>Gems the chest gives, when its level file says; otherwise the gem stats' chest value.</summary>
    public int? gems;

    /// <summary>Coins the chest gives besides its gems.</summary>
    public int coins;

    /// <summary>The first animator among the chest's children.</summary>
    public Animator? animator;

    /// <summary>The animator trigger that opens the chest.</summary>
    public string animatorTrigger = "Open";

    private PersistentBool? hasBeenOpened;

    public PersistentBool? HasBeenOpened => hasBeenOpened;

    protected override void Awake()
    {
        animator = FindChildAnimator();
    }

    private Animator? FindChildAnimator()
    {
        foreach (var a in GetComponentsInChildren<Animator>(true))
            if (a.SceneObject != SceneObject) return a;
        return null;
    }

    protected override void OnEnable()
    {
        // made at the first enable only: a chest shown again (its tile woken, a load) reads the same flag
        hasBeenOpened ??= new PersistentBool(SceneObject.GetUniqueID(), Preferences);
        if (!hasBeenOpened.Value) return;
        var visual = animator?.GetComponent<ChestVisual>();
        if (visual != null) visual.IsActive = false;
        var box = GetComponent<Collider>();
        if (box != null) box.Enabled = false;
        if (animator != null)
        {
            animator.SetTrigger(animatorTrigger);
            animator.Speed = 99f;
        }
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.Collider.CompareTag("Player")) Bump();
    }

    /// <summary>The player bumped into the closed chest.</summary>
    internal void Bump()
    {
        if (hasBeenOpened is not { Value: false }) return;
        var box = GetComponent<Collider>();
        if (box != null) box.Enabled = false;
        var inventory = PlayerInventoryManager.Instance?.Inventory;
        var credit = gems ?? gemsStats?.ChestValue;
        hasBeenOpened.Value = true;
        if (inventory?.Gems != null && credit != null) inventory.Gems.Gain(credit.Value);
        else Log.Warning($"{Name}: no player gems or gem stats to credit");
        if (coins > 0)
        {
            if (inventory?.Coins != null) inventory.Coins.Gain(coins);
            else Log.Warning($"{Name}: no player coins to credit");
        }
        animator?.SetTrigger(animatorTrigger);
    }
}
