using System.Collections;
using Engine;

namespace Delvrun;

/// <summary>
/// The player's digging tool: a trigger capsule around the character. Each diggable cube that starts to touch the
/// capsule is asked once whether the shovel may dig it; if so it is dug at once, else the can't-dig balloon shows.
/// Buying a maze tile switches the capsule off for a second.
/// </summary>
public sealed class Digger : Behaviour, ICopyAware
{
    /// <summary>Raised once for every cube dug, before the cube is dug.</summary>
    public static event Action? OnDigAnyDirt;

    /// <summary>Raised with the cube's dirt level for every cube dug, right after <see cref="OnDigAnyDirt"/>.</summary>
    public static event Action<int>? OnDigDirtLevel;

    /// <summary>Raised when the shovel is too weak for a cube the capsule touched.</summary>
    public static event Action? OnCantDig;

    public PlayerStatsSO? playerStats;

    private DiggerVisuals? visuals;
    private bool isDigging;
    private CapsuleCollider? capsuleCollider;

    public CapsuleCollider? CapsuleCollider => capsuleCollider;

    protected override void Awake()
    {
        visuals = GetComponent<DiggerVisuals>();
        foreach (var capsule in GetComponents<CapsuleCollider>())
            if (capsule.IsTrigger)
            {
                capsuleCollider = capsule;
                break;
            }
        if (capsuleCollider != null && playerStats != null) capsuleCollider.Radius = playerStats.DigRadius;
        BuyAreaManager.OnPurchaseAnyMaze += MazePurchased;
    }

    protected override void OnDestroy() => BuyAreaManager.OnPurchaseAnyMaze -= MazePurchased;

    /// <summary>The last cube too hard to dig that the digger touched (what the "can't dig" balloon is about).</summary>
    public Transform? LastRefused { get; private set; }

    protected override void OnTriggerEnter(Collider other)
    {
        // only the digging capsule digs: the character's solid body may also report trigger contacts
        if (capsuleCollider == null || !capsuleCollider.Enabled) return;
        var cube = other.GetComponent<IVoxelDestroyable>();
        if (cube == null) return;
        if (!cube.CanDig())
        {
            LastRefused = other.Transform;
            visuals?.DisplayCantDig();
            OnCantDig?.Invoke();
            return;
        }
        OnDigAnyDirt?.Invoke();
        OnDigDirtLevel?.Invoke(cube is Voxel voxel ? voxel.VoxelLevel : 0);
        cube.PlayerDestroyVoxel();
        isDigging = true;
    }

    protected override void LateUpdate()
    {
        visuals?.SetDiggingVisuals(isDigging);
        isDigging = false;
    }

    /// <summary>A purchase stops the digging for a second.</summary>
    private void MazePurchased()
    {
        // as a routine would, nothing happens on an inactive digger
        if (IsDestroyed || !SceneObject.ActiveInHierarchy) return;
        if (capsuleCollider != null) capsuleCollider.Enabled = false;
        RunAfter(1f, digAgain);
    }

    private Action digAgain;

    public Digger() => digAgain = DigAgain;

    void ICopyAware.OnCopied() => digAgain = DigAgain;

    private void DigAgain()
    {
        if (capsuleCollider != null) capsuleCollider.Enabled = true;
    }
}
