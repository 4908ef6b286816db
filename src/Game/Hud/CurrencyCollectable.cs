using Delvrun.Puzzles;
using Engine;

namespace Delvrun.CoinUI;

/// <summary>A coin lying in the world: touched by the player, it adds its value to a named currency of the store and goes.</summary>
public sealed class CurrencyCollectable : PlayerTrigger
{
    public string currencyName = CurrencyManager.DefaultCurrencyName;
    public int value = 1;

    /// <summary>Time from collection to removal.</summary>
    public float delayToDestroyCoin = 0.5f;

    public Animator? anim;
    public SceneObject? collectFX;
    public bool collected;

    protected override void OnEnable() => collected = false;

    protected override void OnPlayerEnter(Collider player) => Collect();

    internal void Collect()
    {
        if (collected) return;
        CurrencyManager.AddCurrency(value, currencyName);
        collected = true;
        anim?.SetTrigger("Collect");
        if (collectFX != null)
        {
            collectFX.Transform.SetParent(null, true);
            collectFX.SetActive(true);
        }
        Invoke(DeactivateVisual, delayToDestroyCoin);
    }

    private void DeactivateVisual()
    {
        SceneObject.Destroy();
        collectFX?.Destroy();
    }
}
