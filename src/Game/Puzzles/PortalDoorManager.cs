using System.Collections;
using Corvane.ZuntUtils;
using Delvrun.Puzzles;
using Engine;

namespace Delvrun;

/// <summary>
/// The portal door that ends a level. It is sealed by locks, each opened by an activator of its kind: walking into
/// the door's trigger volume opens every lock whose kind the player holds, and the lock piece flies from the player
/// into its slot and lights. When the last lock opens the portal opens, and a few seconds later its win collider
/// becomes active. The level itself starts on the tap-to-play panel's tap, as every level does. Each opened lock is
/// saved under its own key, so a lock paid for in an earlier run comes up open and lit.
/// </summary>
public sealed class PortalDoorManager : PlayerTrigger
{
    /// <summary>Game seconds between the last lock opening and the portal opening.</summary>
    public const float OpenDelay = 1f;

    /// <summary>Real seconds between the portal opening and its win collider becoming active.</summary>
    public const float WinColliderDelay = 3f;

    // waits are read when yielded: every portal shares these
    private static readonly WaitForSeconds OpenWait = new(OpenDelay);
    private static readonly WaitForSecondsRealtime WinColliderWait = new(WinColliderDelay);

    /// <summary>Seconds a lock piece flies from the player into its slot.</summary>
    public const float LockFlightSeconds = 1f;

    /// <summary>A lock of the portal and the activator kind that opens it.</summary>
    public sealed class ActivatorLock
    {
        /// <summary>The activator kind this lock needs (an index into the inventory's activators).</summary>
        public int ActivatorNumber;

        /// <summary>The lock piece in its slot.</summary>
        public SceneObject? LockObj;

        /// <summary>The light shown when the lock opens.</summary>
        public SceneObject? lightObj;

        /// <summary>Where this lock's opened flag is saved; set when the door is created.</summary>
        internal PersistentBool? opened;
    }

    public static event Action? OnPlayerNearPortal;
    public static event Action? OnPlayerFarFromPortal;
    public static event Action? OnPlayerNearPortalNoKey;

    /// <summary>Raised when the player sets an activator into one of a portal's locks.</summary>
    public static event Action? OnAnyLockOpened;

    /// <summary>Raised when a portal whose locks are all lit opens.</summary>
    public static event Action? OnAnyPortalOpened;

    /// <summary>The open-portal effect, inactive until the portal opens.</summary>
    public SceneObject? portalParticleObj;

    /// <summary>The win collider, inactive until it is activated here.</summary>
    public SceneObject? winLevelCollider;

    /// <summary>The locks still closed; opened locks leave the list.</summary>
    public List<ActivatorLock> activators = [];

    /// <summary>The door's animator, found at creation.</summary>
    public Animator? animator;

    /// <summary>Trigger for the door's opening and each lock piece's animation.</summary>
    public string animatorTrigger = "Open";

    /// <summary>The solid box that blocks the portal until it opens; the first solid box collider when not set.</summary>
    public BoxCollider? doorCollider;

    private bool winStarted;

    /// <summary>True while the player is inside the door's trigger volume.</summary>
    public bool IsPlayerNear => IsPlayerInside;

    /// <summary>True once the last lock has opened.</summary>
    public bool IsUnlocked => winStarted;

    protected override void Awake()
    {
        animator = GetComponentInChildren<Animator>(includeInactive: true);
        doorCollider ??= FindDoorCollider();
        looked.EnsureCapacity(activators.Count);
        // the win collider shows once the portal opens, in play
        if (winLevelCollider is { ActiveInHierarchy: false } win) Runtime.Physics.Prepare(win);
        // a lock's piece flies to its slot when it opens in play: its mover is added with the level
        foreach (var l in activators)
            if (l.LockObj is { } piece && piece.GetComponent<SmoothMoveToTransform>() == null) piece.AddComponent<SmoothMoveToTransform>();
        RestoreOpenedLocks();
        opening = WinRoutine();
    }

    protected override void Start()
    {
        if (activators.Count == 0 && winStarted) RunWin();
    }

    /// <summary>The opening's routine, made with the portal (it opens once, in play).</summary>
    private IEnumerator? opening;

    private void RunWin()
    {
        RunRoutine(opening ?? WinRoutine());
        opening = null;
    }


    /// <summary>Locks opened in an earlier run come up open and lit, without spending again.</summary>
    private void RestoreOpenedLocks()
    {
        var restored = 0;
        for (var i = 0; i < activators.Count; i++)
        {
            var l = activators[i];
            if (l == null) continue;
            var key = l.LockObj != null ? l.LockObj.GetUniqueID() : SceneObject.GetUniqueID() + " lock " + i;
            l.opened = new PersistentBool(key, Preferences);
        }
        for (var i = activators.Count - 1; i >= 0; i--)
        {
            var l = activators[i];
            if (l?.opened?.Value != true) continue;
            ShowOpen(l);
            activators.RemoveAt(i);
            restored++;
        }
        // every lock was opened before: the portal opens again
        if (restored > 0 && activators.Count == 0) winStarted = true;
    }

    private BoxCollider? FindDoorCollider()
    {
        foreach (var c in SceneObject.GetComponents<BoxCollider>())
            if (!c.IsTrigger) return c;
        return null;
    }

    private readonly List<ActivatorLock> looked = [];

    protected override void OnPlayerEnter(Collider player)
    {
        OnPlayerNearPortal?.Invoke();
        var counters = PlayerInventoryManager.Instance?.Inventory?.Activators;
        var opened = 0;
        // every closed lock is looked at once, first to last
        // walked over a copy kept for it (an opened lock leaves the list)
        looked.Clear();
        looked.AddRange(activators);
        foreach (var l in looked)
        {
            if (l == null || counters == null || l.ActivatorNumber < 0 || l.ActivatorNumber >= counters.Count) continue;
            var counter = counters[l.ActivatorNumber];
            if (counter.CurrentValue <= 0) continue;
            // the spent crystal and its opened lock reach the disk in one commit: a crash can never leave the
            // crystal gone and the lock shut (a level that could not be won any more)
            using (Preferences.Batch())
            {
                counter.Spent(1);
                OpenLock(l);
            }
            RemoveLock(l);
            opened++;
            if (activators.Count == 0 && !winStarted)
            {
                winStarted = true;
                OnAnyPortalOpened?.Invoke();
                RunWin();
            }
        }
        // an open portal needs no crystal: the balloon is for locks still closed
        if (opened == 0 && activators.Count > 0) OnPlayerNearPortalNoKey?.Invoke();
    }

    // by reference: List.Remove would make the type's default comparer the first time a lock opens in play
    private void RemoveLock(ActivatorLock l)
    {
        for (var i = 0; i < activators.Count; i++)
        {
            if (!ReferenceEquals(activators[i], l)) continue;
            activators.RemoveAt(i);
            return;
        }
    }

    protected override void OnPlayerExit(Collider player) => OnPlayerFarFromPortal?.Invoke();

    private void OpenLock(ActivatorLock l)
    {
        if (l.opened != null) l.opened.Value = true;
        ShowOpen(l);
        OnAnyLockOpened?.Invoke();
        var piece = l.LockObj;
        var player = PlayerInventoryManager.Instance;
        if (piece == null || player == null) return;
        var mover = piece.GetComponent<SmoothMoveToTransform>() ?? piece.AddComponent<SmoothMoveToTransform>();
        var slot = piece.Transform.Position;
        piece.Transform.Position = player.Transform.Position;
        mover.disableOnFinish = false;
        mover.BeginMovementCustom(slot, LockFlightSeconds, 0f);
    }

    private void ShowOpen(ActivatorLock l)
    {
        var lockAnimator = l.LockObj?.GetComponent<Animator>();
        if (lockAnimator != null && !string.IsNullOrEmpty(animatorTrigger)) lockAnimator.SetTrigger(animatorTrigger);
        l.lightObj?.SetActive(true);
        l.LockObj?.SetActive(true);
    }

    private IEnumerator WinRoutine()
    {
        yield return OpenWait;
        portalParticleObj?.SetActive(true);
        if (doorCollider != null) doorCollider.Enabled = false;
        animator?.SetTrigger(animatorTrigger);
        yield return WinColliderWait;
        winLevelCollider?.SetActive(true);
    }
}
