using Corvane.ZuntUtils;
using Engine;

namespace Delvrun.Puzzles;

/// <summary>
/// A door key lying in a maze. Walking into its sphere trigger adds one to the player's saved key count and sends
/// the key flying to the player; the key is picked up for good under its own saved flag.
/// </summary>
public sealed class DoorKeyManager : PlayerTrigger
{
    /// <summary>The key's idle animation, found at creation; may be absent.</summary>
    public Animator? animator;

    /// <summary>Effects shown around the key while it waits.</summary>
    public SceneObject? effectToDisable;
    public SceneObject? effectToDisable2;

    private PersistentBool? hasBeenOpened;

    public PersistentBool? HasBeenOpened => hasBeenOpened;

    protected override void Awake()
    {
        animator = GetComponentInChildren<Animator>(includeInactive: true);
        hasBeenOpened = new PersistentBool(SceneObject.GetUniqueID(), Preferences);
        if (hasBeenOpened.Value) SceneObject.SetActive(false);
    }

    protected override void OnPlayerEnter(Collider player)
    {
        var sphere = GetComponent<SphereCollider>();
        // both of the player's colliders report the same touch: take the key once
        if (sphere is { Enabled: false } || hasBeenOpened?.Value == true) return;
        if (sphere != null) sphere.Enabled = false;
        if (animator != null)
        {
            animator.Enabled = false;
            effectToDisable?.SetActive(false);
            effectToDisable2?.SetActive(false);
        }
        // the key and its picked-up flag reach the disk in one commit: a crash can leave neither or both
        using (Preferences.Batch())
        {
            PlayerInventoryManager.Instance?.Inventory?.PuzzleDoorKey?.Gain(1);
            if (hasBeenOpened != null) hasBeenOpened.Value = true;
        }
        GetComponent<VelocityPlusGoToPlayer>()?.BeginExplosionEffect();
    }
}
