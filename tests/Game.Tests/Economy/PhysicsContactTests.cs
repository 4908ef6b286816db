/*
 * Runs gems, the gem buyer, a buy pad and a chest through real contacts instead of direct calls.
 * The constructor gives the scene's player a body and a sphere collider and parks it away from
 * everything; the tests then build a volume, move the player into or out of it and step the
 * physics. Gem and coin balances show what the contact caused.
 */
using System.Numerics;
using Delvrun;
using Engine;

namespace Game.Tests.Economy;

/// <summary>The economy's pieces driven by the physics world: the player walks into volumes and bumps into chests.</summary>
public sealed class PhysicsContactTests : IDisposable
{
    private readonly EconomyScene s = new();
    private readonly CollectableGemStatsSO stats = new() { NormalGemValue = 3, ChestValue = 25 };
    private readonly Rigidbody body;

    public PhysicsContactTests()
    {
        // A kinematic body without gravity stays exactly where a test puts it, so contacts depend
        // on the chosen positions alone. The chest test turns kinematic off again to get a real
        // collision.
        body = s.Player.SceneObject.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.IsKinematic = true;
        s.Player.SceneObject.AddComponent<SphereCollider>().Radius = 0.4f;
        s.Player.Transform.Position = new(-10, 0, 0);
    }

    public void Dispose() => s.Dispose();

    /// <summary>
    /// Sets the position outright, then steps 0.05 s so that the physics can notice the volume
    /// entered or left. Without those steps an assertion right after the move would still see the
    /// old contacts.
    /// </summary>
    private void MovePlayer(Vector3 to)
    {
        s.Player.Transform.Position = to;
        s.StepFor(0.05f);
    }

    [Fact]
    public void Walking_into_a_gem_collects_it_once_and_other_colliders_are_ignored()
    {
        var gem = s.Build("Gem", so =>
        {
            var g = so.AddComponent<GemManager>();
            g.gemsStats = stats;
            g.delayCollect = 0.2f;
            so.AddComponent<SphereCollider>().IsTrigger = true;
        }, new Vector3(2, 0, 0)).GetComponent<GemManager>()!;

        var stranger = s.Build("Stranger", so =>
        {
            var rb = so.AddComponent<Rigidbody>();
            rb.IsKinematic = true;
            so.AddComponent<SphereCollider>();
        }, new Vector3(-5, 0, 0));
        // The stranger has a body and a solid collider, just like the player, so it does overlap
        // the gem. Half a second exceeds the 0.2 s delay, and a balance of zero shows that it was
        // ignored.
        stranger.Transform.Position = new(2, 0, 0);
        s.StepFor(0.5f);
        Assert.Equal(0, s.Gems.CurrentValue);
        stranger.Transform.Position = new(-5, 0, 0);

        MovePlayer(new(2, 0, 0));
        // The collider is switched off at the touch, before the credit, so walking out and in
        // again finds nothing to collect.
        Assert.False(gem.GetComponent<Collider>()!.Enabled);
        s.StepFor(0.3f);
        MovePlayer(new(-3, 0, 0));
        MovePlayer(new(2, 0, 0));
        s.StepFor(0.5f);
        Assert.Equal(3, s.Gems.CurrentValue);
    }

    [Fact]
    public void Standing_at_the_gem_buyer_sells_the_gems_and_walking_off_stops_the_sale()
    {
        var so = s.Build("GemBuyer", so =>
        {
            var c = so.AddComponent<CurrencyConverter>();
            c.fromCurrencyObj = s.GemTemplate;
            c.toCurrencyObj = s.CoinTemplate;
            c.conversionSecondsDelay = 0.1f;
            so.AddComponent<GemsBuyerManager>().gemsValueInCoin = 2;
            var box = so.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(3, 2, 3);
        }, new Vector3(4, 0, 0));
        var converter = so.GetComponent<CurrencyConverter>()!;
        var sells = 0;
        GemsBuyerManager.OnSellGems += () => sells++;
        // The wallet is filled before the player arrives, so there is something to convert at the
        // moment of entry.
        s.Gems.Gain(20);
        s.Step();

        MovePlayer(new(4, 0, 0));
        Assert.Equal(1, sells);
        s.StepFor(0.3f);
        MovePlayer(new(-10, 0, 0));
        Assert.True(converter.IsStopping);
        // Leaving asks the converter to stop, but it may still be busy, so the balances are
        // compared after it has finished.
        s.StepWhile(() => converter.IsBusy);
        var sold = 20 - s.Gems.CurrentValue;
        // The player stands there for about 0.35 s at 0.1 s per conversion, so a range is accepted
        // instead of one count. Whatever the number, each gem must have yielded 2 coins.
        Assert.InRange(sold, 3, 6);
        Assert.Equal(2 * sold, s.Coins.CurrentValue);

        MovePlayer(new(4, 0, 0));
        Assert.Equal(2, sells);
        s.StepWhile(() => s.Gems.CurrentValue > 0 || converter.IsBusy);
        // Both visits together sell all 20 gems, giving 40 coins with none lost or paid twice at
        // the interruption.
        Assert.Equal(40, s.Coins.CurrentValue);
    }

    [Fact]
    public void Standing_on_a_buy_pad_pays_and_buys_it()
    {
        var bought = 0;
        var so = s.Build("BuyArea", so =>
        {
            so.AddComponent<CurrencyConverter>().fromCurrencyObj = s.CoinTemplate;
            so.AddComponent<BuyAreaManager>().MazePrice = 20;
            var box = so.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(2, 1, 2);
        }, new Vector3(0, 0, 6));
        BuyAreaManager.OnPurchaseAnyMaze += () => bought++;
        s.Coins.Gain(50);
        s.Step();

        MovePlayer(new(0, 0, 6));
        // Waits for the purchase itself, for at most 5 s; the price of 20 then leaves 30 of the 50
        // coins.
        s.StepWhile(() => bought == 0, limit: 5);
        Assert.Equal(30, s.Coins.CurrentValue);
    }

    [Fact]
    public void Bumping_into_a_chest_opens_it_once()
    {
        var chest = s.Build("Chest", so =>
        {
            so.AddComponent<ChestManager>().gemsStats = stats;
            so.AddComponent<BoxCollider>();
            new SceneObject("Lid", so.Transform).AddComponent<Animator>();
        }, new Vector3(3, 0, 0)).GetComponent<ChestManager>()!;
        // The chest's collider is solid, so it is opened by a collision rather than a trigger. The
        // body therefore has to be dynamic, and at speed 6 it reaches the chest 3 units away
        // within the second.
        body.IsKinematic = false;
        s.Player.Transform.Position = new(0, 0, 0);
        body.Velocity = new Vector3(6, 0, 0);
        s.StepFor(1f);
        Assert.Equal(25, s.Gems.CurrentValue);
        Assert.False(chest.GetComponent<Collider>()!.Enabled);
        Assert.True(chest.HasBeenOpened!.Value);
    }
}
