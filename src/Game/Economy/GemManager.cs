using System.Collections;
using Corvane.ZuntUtils;
using Delvrun.Puzzles;
using Engine;

namespace Delvrun;

/// <summary>
/// A gem in the maze. Touched by the player it credits its value to the gems after <see cref="delayCollect"/>
/// seconds and bursts; it is collected once for ever under its own key. The collected flag is written when the
/// value is credited, so a game that ends during the delay keeps the gem for the next run.
/// </summary>
public sealed class GemManager : PlayerTrigger
{
    /// <summary>Declared for listeners; not raised.</summary>
#pragma warning disable CS0067 // kept for listeners that subscribe to it
    public static event Action? OnAnyGemCollected;
#pragma warning restore CS0067

    /// <summary>Game-time pause between the touch and the credit.</summary>
    public float delayCollect;

    public CollectableGemStatsSO? gemsStats;

    /// <summary>Gems this gem credits, when its level file gives it a value; otherwise the gem stats decide.</summary>
    public int? value;

    /// <summary>True for a normal gem, false for a big gem (thrown up, bursting when it comes down).</summary>
    public bool isNormalGem = true;

    private PersistentBool? hasBeenCollected;
    private bool touched;

    /// <summary>The saved flag; true once the gem's value has been credited.</summary>
    public PersistentBool? HasBeenCollected => hasBeenCollected;

    protected override void Awake()
    {
        hasBeenCollected = new PersistentBool(SceneObject.GetUniqueID(), Preferences);
        if (hasBeenCollected.Value) SceneObject.SetActive(false);
        else
        {
            // made with the gem rather than at its touch: the body reads the gem's fields only as it runs, and runs once
            collect = Collect();
            // a big gem's throw switches on its body: readied now, so the throw makes nothing
            if (!isNormalGem && GetComponent<Rigidbody>() is { Enabled: false }) Runtime.Physics.Prepare(SceneObject);
        }
    }

    /// <summary>The collection routine, made once; a gem is touched once.</summary>
    private IEnumerator? collect;

    /// <summary>The pause before the credit, shared by gems with the same delay (a wait holds nothing of its routine).</summary>
    private static WaitForSeconds? collectWait;

    protected override void OnPlayerEnter(Collider player) => Touch();

    /// <summary>The player touched the gem: no second touch, and the collection begins.</summary>
    internal void Touch()
    {
        if (touched || hasBeenCollected is not { Value: false }) return;
        touched = true;
        var collider = GetComponent<Collider>();
        if (collider != null) collider.Enabled = false;
        RunRoutine(collect ?? Collect());
        collect = null;
    }

    private IEnumerator Collect()
    {
        if (!isNormalGem)
        {
            if (GetComponent<Rigidbody>() is { Enabled: false } body) body.Enabled = true;
            GetComponent<VelocityAdder>()?.AddVelocity();
        }
        yield return WaitForSeconds.Reuse(ref collectWait, delayCollect);

        var gems = PlayerInventoryManager.Instance?.Inventory?.Gems;
        var credit = value ?? (gemsStats == null ? null : isNormalGem ? gemsStats.NormalGemValue : gemsStats.BigGemValue);
        if (gems == null || credit == null)
        {
            Log.Warning($"{Name}: no player gems or gem stats to credit");
            yield break;
        }
        hasBeenCollected!.Value = true;
        gems.Gain(credit.Value);

        var burst = GetComponent<MultipleGemExplosionVisual>();
        if (burst == null) yield break;
        if (!isNormalGem)
            while (Transform.Position.Y >= 0.1f) yield return null;
        burst.BeginExplosion();
    }
}
