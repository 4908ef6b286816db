using System.Collections;
using System.Numerics;
using Corvane.ZuntUtils;
using Delvrun.Puzzles;
using Engine;

namespace Delvrun;

/// <summary>
/// A portal activator lying in a maze. Walking into it counts it in the inventory's counter of its kind, and its
/// visual rides in the player's hand for a few seconds; it is collected for good under its own saved flag.
/// </summary>
public sealed class PortalActivatorManager : PlayerTrigger, ICopyAware
{
    /// <summary>Game seconds the visual rides in the hand.</summary>
    public const float HandSeconds = 5f;

    // read when yielded: every crystal shares it
    private static readonly WaitForSeconds HandWait = new(HandSeconds);

    public static readonly Vector3 HandPosition = new(0.018f, 0.325f, 0.132f);
    public static readonly Vector3 HandScale = new(1.5f, 1.5f, 1.5f);

    /// <summary>Raised when any activator is collected, after its counter went up.</summary>
    public static event Action? OnPlayerCollectAnyActivator;

    /// <summary>The kind of this activator: its index in the inventory's activators.</summary>
    public int activatorNumber;

    /// <summary>The visual that moves into the player's hand.</summary>
    public SceneObject? activatorVisual;

    private PersistentBool? hasBeenCollected;

    public PersistentBool? HasBeenCollected => hasBeenCollected;

    protected override void Awake()
    {
        hasBeenCollected = new PersistentBool(SceneObject.GetUniqueID(), Preferences);
        if (hasBeenCollected.Value) SceneObject.SetActive(false);
    }

    protected override void OnPlayerEnter(Collider player)
    {
        var sphere = GetComponent<SphereCollider>();
        // both of the player's colliders report the same touch: collect once
        if (sphere is { Enabled: false } || hasBeenCollected?.Value == true) return;
        if (sphere != null) sphere.Enabled = false;
        RunRoutine(hand);
        var counters = PlayerInventoryManager.Instance?.Inventory?.Activators;
        // the crystal and its collected flag reach the disk in one commit
        using (Preferences.Batch())
        {
            if (hasBeenCollected != null) hasBeenCollected.Value = true;
            if (counters != null && activatorNumber >= 0 && activatorNumber < counters.Count) counters[activatorNumber].Gain(1);
            else Log.Warning($"{Name}: no activator counter of kind {activatorNumber}");
        }
        OnPlayerCollectAnyActivator?.Invoke();
    }

    // the crystal's trip to the hand, made with the piece (a crystal is taken in play, once), and anew for a copy
    private IEnumerator hand;

    public PortalActivatorManager() => hand = HandRoutine();

    void ICopyAware.OnCopied() => hand = HandRoutine();

    private IEnumerator HandRoutine()
    {
        while (ItemCollectTarget.Target == null || ItemCollectTarget.Target.IsDestroyed) yield return null;
        if (activatorVisual == null || activatorVisual.IsDestroyed) yield break;
        var visual = activatorVisual.Transform;
        visual.SetParent(ItemCollectTarget.Target, worldPositionStays: false);
        visual.LocalPosition = HandPosition;
        visual.LocalScale = HandScale;
        visual.LocalRotation = Quaternion.Identity;
        yield return HandWait;
        if (!activatorVisual.IsDestroyed) activatorVisual.Destroy();
    }
}
