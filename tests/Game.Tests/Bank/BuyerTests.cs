/*
 * Drives one Buyer, with a BasicBuyMethod and a single listed currency, against small doubles: Pad
 * takes payments and logs each offer, Pickup gives a fixed amount, and CountingMethod counts
 * entries. Most tests call Enter, Stay and Exit by hand and step the harness to let the cooldown
 * run down; one uses colliders, so that movement through the scene raises those calls. The counts
 * reported by OnBuy are gathered in buys.
 */
using Corvane.Bank;
using Engine;

namespace Game.Tests.Bank;

public sealed class BuyerTests : IDisposable
{
    private readonly BankScene bank = new();
    private readonly Currency coins;
    private readonly Buyer buyer;
    private readonly List<int> buys = [];

    public BuyerTests()
    {
        coins = bank.Currency("Coins");
        buyer = bank.Object("Player").AddComponent<Buyer>();
        buyer.currencies.Add(coins);
        // Without particles a payment changes the currency within the call, so the tests can read
        // the balance right after Enter or Stay.
        buyer.useParticles = false;
        buyer.method = new BasicBuyMethod();
        buyer.OnBuy += n => buys.Add(n);
    }

    public void Dispose() => bank.Dispose();

    private sealed class Pad : Behaviour, IBuyable
    {
        public Currency Currency { get; set; } = null!;
        public int AmountSpentIdeallyEachInteraction { get; set; } = 10;
        public BuyMethod? BuyMethod { get; set; }
        /// <summary>
        /// The default is a pad that in practice never fills up; a test that needs a full one
        /// passes a small number.
        /// </summary>
        public int Needed { get; set; } = int.MaxValue;
        public List<int> Offers { get; } = [];

        /// <summary>
        /// Logs the offer even when nothing is taken, then takes at most what is still needed and
        /// returns that amount. With 10 needed, two offers of 10 return 10 and then 0.
        /// </summary>
        public int Spent(int amountToBeSpent)
        {
            Offers.Add(amountToBeSpent);
            var taken = Math.Min(amountToBeSpent, Needed);
            Needed -= taken;
            return taken;
        }
    }

    private sealed class Pickup : Behaviour, ICollectable
    {
        public Currency Currency { get; set; } = null!;
        public int Amount { get; set; } = 5;

        public int Gain() => Amount;
    }

    private sealed class CountingMethod : BuyMethod
    {
        public int Entered { get; private set; }

        public override void EnterInBuyable() => Entered++;
    }

    private Pad AddPad(SceneObject so, int needed = int.MaxValue)
    {
        var pad = so.AddComponent<Pad>();
        pad.Currency = coins;
        pad.Needed = needed;
        return pad;
    }

    [Fact]
    public void Pays_step_by_step_with_a_cooldown_and_offers_no_more_than_is_held()
    {
        coins.Gain(23);
        var area = bank.Object("Area");
        var pad = AddPad(area);
        bank.Step();

        buyer.Enter(area);
        buyer.Stay(area); // cooling down: nothing
        Assert.Equal([10], pad.Offers);
        Assert.Equal(13, coins.CurrentValue);

        for (var i = 0; i < 30; i++)
        {
            bank.Step();
            buyer.Stay(area);
        }

        // The 23 coins go as 10, 10 and the last 3. With nothing left the pad gets no further
        // offer, so the remaining frames add neither a zero to Offers nor a count to buys.
        Assert.Equal([10, 10, 3], pad.Offers);
        Assert.Equal(0, coins.CurrentValue);
        Assert.Equal([1, 2, 3], buys);
    }

    [Fact]
    public void A_buyable_that_takes_nothing_resets_the_run_and_sets_no_cooldown()
    {
        coins.Gain(100);
        var area = bank.Object("Area");
        var pad = AddPad(area, needed: 10);
        bank.Step();

        buyer.Enter(area);
        Assert.Equal(1, buyer.RebuyCount);
        // Lets the cooldown of the first payment run out, so that the next Stay reaches the pad,
        // which by now needs nothing.
        bank.StepUntil(0.5f);
        buyer.Stay(area); // takes 0
        Assert.Equal(0, buyer.RebuyCount);
        Assert.True(buyer.CurrentTime <= 0);
        buyer.Stay(area); // tried again at once
        // No frame passes between the last two calls, so a third offer proves that the refusal
        // started no cooldown. Only the first offer was taken, hence 100 - 10 = 90.
        Assert.Equal(3, pad.Offers.Count);
        Assert.Equal(90, coins.CurrentValue);
    }

    [Fact]
    public void Entering_two_buyables_raises_the_entry_once_and_enters_each_method()
    {
        coins.Gain(100);
        var entered = 0;
        var exited = 0;
        Buyer.OnEnteredABuyable += () => entered++;
        Buyer.OnExitOfBuyable += () => exited++;
        var method = new CountingMethod();
        var area = bank.Object("Area");
        AddPad(area).BuyMethod = method;
        AddPad(area).BuyMethod = method;

        buyer.Enter(area);
        buyer.Exit(area);

        Assert.Equal(1, entered);
        // Both pads share one method, so a count of 2 shows that each pad enters it, while the
        // buyer's own event is raised once for the whole object.
        Assert.Equal(2, method.Entered);
        Assert.Equal(1, exited);
        Assert.Equal(0, buyer.RebuyCount);
    }

    [Fact]
    public void Collects_on_entry_only_when_not_cooling_down_and_only_listed_currencies()
    {
        var gems = bank.Currency("Gems");
        var area = bank.Object("Area");
        AddPad(area);
        coins.Gain(50);
        var pickup = bank.Object("Pickup").AddComponent<Pickup>();
        pickup.Currency = coins;
        var foreign = bank.Object("Gem").AddComponent<Pickup>();
        foreign.Currency = gems;

        buyer.Enter(area); // pays 10 and starts the cooldown
        // Refused while the cooldown of the payment runs: 50 - 10 leaves 40, and the pickup's 5 is
        // not added.
        buyer.Enter(pickup.SceneObject);
        Assert.Equal(40, coins.CurrentValue);

        bank.StepUntil(0.2f);
        buyer.Enter(pickup.SceneObject);
        buyer.Enter(foreign.SceneObject);

        Assert.Equal(45, coins.CurrentValue);
        Assert.Equal(0, gems.CurrentValue);
        // The payment and the accepted pickup each report a count of 1, so the pickup does not
        // carry on the payment's run. The refused pickup and the unlisted gem report nothing.
        Assert.Equal([1, 1], buys);
    }

    [Fact]
    public void Standing_in_a_buy_volume_pays_every_cooldown_until_the_buyer_leaves()
    {
        coins.Gain(100);
        var player = buyer.SceneObject;
        // The trigger sits on the player and the area has a plain collider, so the overlap has to
        // reach the Buyer on the player's object.
        player.AddComponent<SphereCollider>().IsTrigger = true;
        player.AddComponent<Rigidbody>().IsKinematic = true;
        // Starts 20 units off, so that nothing is paid before MoveInto.
        var area = bank.Object("Area", 20, 0, 0);
        area.AddComponent<BoxCollider>().Size = new(2, 2, 2);
        var pad = AddPad(area);
        var exits = 0;
        Buyer.OnExitOfBuyable += () => exits++;

        bank.Harness.MoveInto(player, area);
        bank.Harness.StepSeconds(0.5f);
        bank.Harness.MoveAway(player);
        // Taken once the buyer has left, so the half second that follows shows that payments stop.
        // About 6 are expected, 1 on entry and 5 over 0.5 s, and the range below allows one either
        // way.
        var paid = pad.Offers.Count;
        bank.Harness.StepSeconds(0.5f);

        // one payment on entry, then one each 0.1 s of cooldown while staying
        Assert.InRange(paid, 5, 7);
        Assert.Equal(paid, pad.Offers.Count);
        Assert.Equal(100 - 10 * paid, coins.CurrentValue);
        Assert.Equal(1, exits);
        Assert.Equal(0, buyer.RebuyCount);
    }

    [Fact]
    public void A_currency_the_buyer_does_not_list_is_never_paid()
    {
        var gems = bank.Currency("Gems");
        gems.Gain(50);
        var area = bank.Object("Area");
        var pad = area.AddComponent<Pad>();
        pad.Currency = gems;

        buyer.Enter(area);

        // An empty list means the currency was checked before the pad was asked, although 50 gems
        // were held.
        Assert.Empty(pad.Offers);
        Assert.Equal(50, gems.CurrentValue);
    }
}
