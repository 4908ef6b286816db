using Corvane.ZuntUtils;
using Engine;

namespace Delvrun.Puzzles;

/// <summary>
/// A locked door in a maze passage. The player bumping into it with a key opens it for good and uses up the key; a
/// door opened in an earlier run replays its opening at high speed whenever it is enabled and lets the player through.
/// </summary>
public sealed class DoorManager : Behaviour
{
    /// <summary>Playback speed that makes a saved opening finish almost at once.</summary>
    public const float FastForwardSpeed = 99f;

    /// <summary>The animator trigger that plays the opening.</summary>
    public string animatorTrigger = "Open";

    /// <summary>The door's animator, found at creation.</summary>
    public Animator? animator;

    private PersistentBool? hasBeenOpened;

    public PersistentBool? HasBeenOpened => hasBeenOpened;

    protected override void Awake() => animator = GetComponentInChildren<Animator>(includeInactive: true);

    protected override void OnEnable()
    {
        // made at the first enable only: shown again (its tile woken), it reads the same flag
        hasBeenOpened ??= new PersistentBool(SceneObject.GetUniqueID(), Preferences);
        if (!hasBeenOpened.Value) return;
        animator?.SetTrigger(animatorTrigger);
        SetSolid(false);
        if (animator != null) animator.Speed = FastForwardSpeed;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var keys = PlayerInventoryManager.Instance?.Inventory?.PuzzleDoorKey;
        if (!collision.Collider.CompareTag(PlayerContacts.PlayerTag) || keys == null || keys.CurrentValue <= 0) return;
        if (hasBeenOpened == null || hasBeenOpened.Value) return;
        // the opened door and the spent key reach the disk in one commit
        using (Preferences.Batch())
        {
            hasBeenOpened.Value = true;
            keys.Spent(1);
        }
        SetSolid(false);
        animator?.SetTrigger(animatorTrigger);
    }

    private void SetSolid(bool solid)
    {
        var box = GetComponent<BoxCollider>();
        if (box != null) box.Enabled = solid;
    }
}
