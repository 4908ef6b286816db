using Engine;

namespace Delvrun.Content;

/// <summary>A stand-in maze tile for the economy sandbox: buying it takes its lock away and shows its floor.</summary>
public sealed class DemoMazeTile : Behaviour, IPurchasableMaze
{
    public SceneObject? lockedLook;
    public SceneObject? openLook;

    /// <summary>Hidden once the tile is bought (its buy pad and price label).</summary>
    public List<SceneObject> hideOnPurchase = [];
    public bool Purchased { get; private set; }

    public void PurchaseMaze()
    {
        Purchased = true;
        lockedLook?.SetActive(false);
        openLook?.SetActive(true);
        foreach (var so in hideOnPurchase) so.SetActive(false);
    }
}
