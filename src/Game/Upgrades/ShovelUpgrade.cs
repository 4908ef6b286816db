using System.Collections;
using System.Numerics;
using Corvane.Upgrades;
using Corvane.ZuntUtils;
using Delvrun.Puzzles;
using Engine;

namespace Delvrun;

/// <summary>
/// A shovel pickup in a maze. When the player walks into its sphere trigger with a weaker shovel, it raises the shovel
/// level to its own <see cref="shovelLevel"/> after <see cref="delayBeforeInvoke"/>, shows the new shovel in the
/// player's hand for five seconds and is collected for ever under its own key, written when the level changes. A
/// pickup no stronger than the shovel held does nothing and stays where it is: a pickup never lowers the shovel.
/// </summary>
public sealed class ShovelUpgrade : PlayerTrigger, ICopyAware
{
    /// <summary>Raised when the player picks up any shovel.</summary>
    public static event Action? OnPlayerCollectShovel;

    /// <summary>The shovel model that moves into the player's hand.</summary>
    public SceneObject? shovelVisual;

    /// <summary>Hidden when the pickup is taken (but the shovel itself, which goes to the hand) or was taken in an earlier run.</summary>
    public List<SceneObject> objsToDisable = [];

    /// <summary>Game seconds between the pickup and the level change.</summary>
    public float delayBeforeInvoke;

    /// <summary>The shovel level this pickup gives.</summary>
    public int shovelLevel;

    /// <summary>The first animator among the pickup's children; kept for the look.</summary>
    public Animator? animator;
    public string animatorTrigger = "";

    private PersistentBool? hasBeenCollected;
    private bool taken;

    /// <summary>Seconds of game time the shovel rides in the hand before it goes.</summary>
    public const float HandSeconds = 5f;

    // read when yielded: every shovel shares it
    private static readonly WaitForSeconds HandWait = new(HandSeconds);

    public PersistentBool? HasBeenCollected => hasBeenCollected;

    protected override void Awake() => animator = GetComponentInChildren<Animator>(includeInactive: true);

    protected override void OnEnable()
    {
        // made at the first enable only: shown again (its tile woken), it reads the same flag
        hasBeenCollected ??= new PersistentBool(SceneObject.GetUniqueID(), Preferences);
        if (!hasBeenCollected.Value) return;
        var sphere = GetComponent<SphereCollider>();
        if (sphere != null) sphere.Enabled = false;
        foreach (var so in objsToDisable)
            if (so != null && !so.IsDestroyed) so.SetActive(false);
    }

    protected override void OnPlayerEnter(Collider player)
    {
        if (taken) return;
        hasBeenCollected ??= new PersistentBool(SceneObject.GetUniqueID(), Preferences);
        if (hasBeenCollected.Value) return;
        var shovel = PlayerInventoryManager.Instance?.Inventory?.ShovelLevel;
        if (shovel == null)
        {
            Log.Warning($"{Name}: no player shovel to raise to level {shovelLevel}");
            return;
        }
        // no stronger than the shovel held: left where it is, for nothing
        if (shovel.Level >= shovelLevel) return;
        taken = true;
        var sphere = GetComponent<SphereCollider>();
        if (sphere != null) sphere.Enabled = false;
        // the stand and its sparkle go with the shovel, as they are gone in the next run; the shovel rides in the hand
        foreach (var so in objsToDisable)
            if (so != null && so != shovelVisual && !so.IsDestroyed) so.SetActive(false);
        RunRoutine(hand);
        OnPlayerCollectShovel?.Invoke();
        raised = shovel;
        RunAfter(delayBeforeInvoke, raise);
    }

    // what the pickup runs, made with the piece (a shovel is taken in play), and anew for a copy
    private IEnumerator hand;
    private Action raise;
    private Upgrade? raised;

    public ShovelUpgrade()
    {
        hand = HandRoutine();
        raise = Raise;
    }

    void ICopyAware.OnCopied()
    {
        hand = HandRoutine();
        raise = Raise;
        raised = null;
    }

    private void Raise()
    {
        if (raised is not { } shovel) return;
        raised = null;
        // the flag and the level change together; a stronger shovel picked up meanwhile is kept
        hasBeenCollected!.Value = true;
        if (shovel.Level < shovelLevel) shovel.SetLevel(shovelLevel);
    }

    private IEnumerator HandRoutine()
    {
        while (ItemCollectTarget.Target == null || ItemCollectTarget.Target.IsDestroyed) yield return null;
        if (shovelVisual == null || shovelVisual.IsDestroyed) yield break;
        var visual = shovelVisual.Transform;
        visual.SetParent(ItemCollectTarget.Target, worldPositionStays: false);
        visual.LocalPosition = Vector3.Zero;
        visual.LocalScale = Vector3.One;
        visual.LocalRotation = Quaternion.Identity;
        yield return HandWait;
        if (!shovelVisual.IsDestroyed) shovelVisual.Destroy();
    }
}
