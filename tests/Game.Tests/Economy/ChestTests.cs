/*
 * Checks rewards that are granted once and remembered across restarts: a chest worth 25 gems and a
 * giver of ten coins. Chest builds the chest with its lid, animator and three gem visuals, and
 * Restart opens a new scene over the same store, after which the tests build their objects again.
 */
using System.Numerics;
using Delvrun;
using Engine;

namespace Game.Tests.Economy;

public sealed class ChestTests : IDisposable
{
    private EconomyScene s = new();
    private readonly CollectableGemStatsSO stats = new() { ChestValue = 25 };

    public void Dispose() => s.Dispose();

    private void Restart()
    {
        var store = s.Store;
        s.Dispose();
        s = new EconomyScene(store);
    }

    /// <summary>
    /// Must be called again after a Restart, because the earlier chest belongs to the disposed
    /// scene. The same name and position are used both times.
    /// </summary>
    private ChestManager Chest()
    {
        var so = s.Build("Chest", so =>
        {
            so.AddComponent<ChestManager>().gemsStats = stats;
            var lid = new SceneObject("Lid", so.Transform);
            lid.AddComponent<Animator>();
            var visual = lid.AddComponent<ChestVisual>();
            visual.animationDuration = 0.3f;
            visual.YVelocity = 3;
            for (var i = 0; i < 3; i++) visual.normalGems.Add(new SceneObject("ChestGem", lid.Transform));
        }, new Vector3(2, 0, 2));
        return so.GetComponent<ChestManager>()!;
    }

    [Fact]
    public void A_chest_opens_once_for_ever_and_shows_open_without_a_burst_after_a_restart()
    {
        var chest = Chest();
        var visual = chest.animator!.GetComponent<ChestVisual>()!;
        Assert.True(visual.IsActive);
        chest.Bump();
        Assert.Equal(25, s.Gems.CurrentValue);
        Assert.True(chest.animator.IsTriggerSet(chest.animatorTrigger));
        chest.Bump();
        Assert.Equal(25, s.Gems.CurrentValue);

        visual.BeginGemExplosion();
        // The burst detaches the gems from the lid, and 0.5 seconds outlasts the 0.3 second
        // animation, so they end up inactive.
        Assert.All(visual.normalGems, g => Assert.Null(g.Transform.Parent));
        s.StepFor(0.5f);
        Assert.All(visual.normalGems, g => Assert.False(g.ActiveSelf));

        Restart();
        chest = Chest();
        visual = chest.animator!.GetComponent<ChestVisual>()!;
        Assert.False(visual.IsActive);
        Assert.Equal(99f, chest.animator.Speed);
        Assert.True(chest.animator.IsTriggerSet(chest.animatorTrigger));
        chest.Bump();
        visual.BeginGemExplosion();
        Assert.Equal(25, s.Gems.CurrentValue);
        // Gems still parented to the visual show that the second burst call did nothing.
        Assert.All(visual.normalGems, g => Assert.Same(visual.Transform, g.Transform.Parent));
    }

    [Fact]
    public void The_coin_giver_credits_ten_coins_before_its_first_frame_on_the_first_run_only()
    {
        var changes = new List<(int, int)>();
        s.Coins.OnUpdateCurrency += (o, n) => changes.Add((o, n));
        s.Object("CoinGiver").AddComponent<CoinGiver>();
        s.Step();
        // Subscribed before the giver exists, so the list proves a single change from 0 to 10.
        Assert.Equal([(0, 10)], changes);
        Assert.Equal(10, s.Coins.CurrentValue);

        Restart();
        s.Object("CoinGiver").AddComponent<CoinGiver>();
        s.Step(3);
        // A second gift would make this 20.
        Assert.Equal(10, s.Coins.CurrentValue);
    }
}
