using Engine;

namespace Corvane.Bank;

/// <summary>
/// The player's side of paying and collecting: pays currency, step by step, into the buyables of whatever the
/// player stands in, and picks up currency from the collectables the player touches. The buy method decides the
/// size of each step and the cooldown after it.
/// </summary>
public class Buyer : Behaviour
{
    public delegate void BuyEvent(int rebuyCount);

    /// <summary>The currencies this buyer may pay and collect.</summary>
    public List<Currency> currencies = [];

    /// <summary>Play the currency's effects on each payment or pickup.</summary>
    public bool useParticles = true;

    /// <summary>The pace used for buyables that have none of their own.</summary>
    public BuyMethod? method;

    private float currentTime;

    /// <summary>Raised when the buyer enters an object that has buyables.</summary>
    public static event Action? OnEnteredABuyable;

    /// <summary>Raised when the buyer leaves an object that has buyables.</summary>
    public static event Action? OnExitOfBuyable;

    /// <summary>Raised after each successful payment (with the running step count) and each pickup (with 1).</summary>
    public event BuyEvent? OnBuy;

    private int rebuyCount;

    /// <summary>The remaining cooldown; nothing is paid or collected while it is above 0.</summary>
    public float CurrentTime => currentTime;

    public int RebuyCount => rebuyCount;


    protected override void Update()
    {
        if (currentTime > 0) currentTime -= Time.DeltaTime;
    }

    protected override void OnTriggerEnter(Collider other) => Enter(other.SceneObject);

    protected override void OnTriggerStay(Collider other) => Stay(other.SceneObject);

    protected override void OnTriggerExit(Collider other) => Exit(other.SceneObject);

    internal void Enter(SceneObject other)
    {
        var buyables = other.GetComponents<IBuyable>();
        if (buyables.Length > 0)
        {
            OnEnteredABuyable?.Invoke();
            foreach (var buyable in buyables)
            {
                (buyable.BuyMethod ?? method)?.EnterInBuyable();
                TryBuy(buyable, other.Transform);
            }
        }
        foreach (var collectable in other.GetComponents<ICollectable>()) TryCollect(collectable, other.Transform);
    }

    internal void Stay(SceneObject other)
    {
        foreach (var buyable in other.GetComponents<IBuyable>()) TryBuy(buyable, other.Transform);
    }

    internal void Exit(SceneObject other)
    {
        if (other.GetComponents<IBuyable>().Length == 0) return;
        OnExitOfBuyable?.Invoke();
        rebuyCount = 0;
    }

    private void TryBuy(IBuyable buyable, Transform other)
    {
        var currency = buyable.Currency;
        if (!currencies.Contains(currency) || currentTime > 0) return;
        var held = currency.CurrentValue;
        if (held < 1) return;
        var m = buyable.BuyMethod ?? method;
        if (m == null) return;
        var step = m.GetValueSpentPerInteraction(buyable.AmountSpentIdeallyEachInteraction);
        var taken = buyable.Spent(Math.Min(held, step));
        if (taken < 1)
        {
            rebuyCount = 0;
            return;
        }
        currentTime = m.GetCooldownTime();
        rebuyCount++;
        OnBuy?.Invoke(rebuyCount);
        currency.CurrentValue = currency.CurrentValue - taken;
        if (useParticles) currency.SpentEffects(other);
    }

    private void TryCollect(ICollectable collectable, Transform other)
    {
        var currency = collectable.Currency;
        if (!currencies.Contains(currency) || currentTime > 0) return;
        var amount = collectable.Gain();
        if (amount <= 0) return;
        currentTime = method?.GetCooldownTime() ?? 0f;
        currency.CurrentValue = currency.CurrentValue + amount;
        OnBuy?.Invoke(1);
        if (useParticles) currency.GainEffects(other);
    }
}
