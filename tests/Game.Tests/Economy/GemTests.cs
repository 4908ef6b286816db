/*
 * Checks the life of a gem from touch to credit to its absence in later runs, together with the
 * burst of small gems, the shovel level held by the player's inventory manager, and the collect
 * target. Gems are touched by a direct call, not by physics, and time is stepped past their delay.
 * Tests of persistence dispose the scene and build another on the same store, so what survives is
 * what was written there.
 */
using System.Numerics;
using Corvane.ZuntUtils;
using Delvrun;
using Engine;

namespace Game.Tests.Economy;

public sealed class GemTests : IDisposable
{
    /// <summary>
    /// Not readonly, because Restart replaces the scene in the middle of a test; a gem or manager
    /// obtained before that belongs to the disposed scene.
    /// </summary>
    private EconomyScene s = new();
    private readonly CollectableGemStatsSO stats = new() { NormalGemValue = 2, BigGemValue = 7, ChestValue = 25 };

    public void Dispose() => s.Dispose();

    /// <summary>
    /// Name and position matter beyond looks: gems built with the same ones share a saved flag,
    /// which is how a test meets the same gem again after a restart. A big gem also gets a fixed
    /// upward throw of 5, and a positive burst adds that many small gems.
    /// </summary>
    private GemManager Gem(Vector3 at, bool normal = true, int burst = 0, float delay = 0.5f)
    {
        var so = s.Build(normal ? "Gem" : "BigGem", so =>
        {
            var gem = so.AddComponent<GemManager>();
            gem.delayCollect = delay;
            gem.gemsStats = stats;
            gem.isNormalGem = normal;
            if (!normal)
            {
                var thrower = so.AddComponent<VelocityAdder>();
                thrower.isRandom = false;
                thrower.YVelocity = 5;
            }
            if (burst > 0)
            {
                var visual = so.AddComponent<MultipleGemExplosionVisual>();
                visual.animationDelay = 0.1f;
                visual.animationDuration = 0.3f;
                visual.YVelocity = 4;
                visual.maxXVelocity = 2;
                visual.maxZVelocity = 2;
                for (var i = 0; i < burst; i++)
                {
                    var small = new SceneObject("SmallGem", so.Transform);
                    // Small gems begin inactive, so finding them active later proves that the
                    // burst took place.
                    small.SetActive(false);
                    visual.normalGems.Add(small);
                }
            }
        }, at);
        return so.GetComponent<GemManager>()!;
    }

    private void Restart()
    {
        // The store is taken from the old scene before it is disposed and handed to the new one,
        // carrying flags and balances over.
        var store = s.Store;
        s.Dispose();
        s = new EconomyScene(store);
    }

    [Fact]
    public void A_touched_gem_credits_its_value_after_its_delay_once_and_is_gone_in_later_runs()
    {
        var gem = Gem(new(1, 0, 1));
        gem.Touch();
        gem.Touch();
        // The delay is 0.5 s, so nothing is credited at 0.45 s and the value of 2 is there at 0.55
        // s. A second touch that counted would have made it 4.
        s.StepFor(0.45f);
        Assert.Equal(0, s.Gems.CurrentValue);
        s.StepFor(0.1f);
        Assert.Equal(2, s.Gems.CurrentValue);
        Assert.True(gem.HasBeenCollected!.Value);
        s.StepFor(1f);
        Assert.Equal(2, s.Gems.CurrentValue);

        Restart();
        var again = Gem(new(1, 0, 1));
        Assert.False(again.SceneObject.ActiveSelf);
        again.Touch();
        s.StepFor(1f);
        Assert.Equal(2, s.Gems.CurrentValue);
    }

    [Fact]
    public void A_game_that_ends_during_the_delay_keeps_the_gem_for_the_next_run()
    {
        var gem = Gem(new(1, 0, 1));
        gem.Touch();
        s.StepFor(0.2f);
        // The collected flag is still false while the delay runs. Setting it at the touch would
        // lose the gem if the game ended before the credit.
        Assert.False(gem.HasBeenCollected!.Value);

        Restart();
        var again = Gem(new(1, 0, 1));
        Assert.True(again.SceneObject.ActiveSelf);
        again.Touch();
        s.StepFor(0.6f);
        Assert.Equal(2, s.Gems.CurrentValue);
    }

    [Fact]
    public void Two_gems_with_one_path_and_place_share_one_flag()
    {
        var a = Gem(new(3, 0, 0), delay: 0);
        var b = Gem(new(3, 0, 0), delay: 0);
        Assert.Equal(a.HasBeenCollected!.Key, b.HasBeenCollected!.Key);
        a.Touch();
        // With no delay, two frames are enough for the first gem to be credited and its flag
        // saved; after the restart, a gem at that path and place is inactive from the beginning.
        s.Step(2);

        Restart();
        Assert.False(Gem(new(3, 0, 0)).SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_normal_gem_bursts_into_small_gems_that_fly_to_the_player_after_the_credit()
    {
        s.Player.Transform.Position = new(0, 0, 6);
        var gem = Gem(new(0, 0, 0), burst: 3);
        var smalls = gem.GetComponent<MultipleGemExplosionVisual>()!.normalGems.ToArray();
        gem.Touch();
        // This stops 0.02 s after the credit, early enough to see the small gems freshly thrown.
        // They leave at 4 upwards, and the range down to 3 allows for the speed gravity has
        // already taken.
        s.StepFor(0.52f);

        Assert.Equal(2, s.Gems.CurrentValue);
        Assert.False(gem.SceneObject.ActiveSelf);
        foreach (var small in smalls)
        {
            Assert.True(small.ActiveSelf);
            Assert.Null(small.Transform.Parent);
            Assert.InRange(small.GetComponent<VelocityAdder>()!.body!.Velocity.Y, 3f, 4f);
        }
        // The flight needs 0.1 s of delay and 0.3 s of glide, 0.4 s in all, so 0.6 s covers it.
        s.StepFor(0.6f);
        foreach (var small in smalls)
        {
            Assert.False(small.ActiveSelf);
            Assert.Equal(new Vector3(0, 0, 6), small.Transform.Position);
        }
    }

    [Fact]
    public void A_big_gem_is_thrown_up_credited_after_its_delay_and_bursts_when_it_comes_down()
    {
        var gem = Gem(new(0, 0.5f, 0), normal: false, burst: 2, delay: 0.2f);
        gem.Touch();
        // Credit and burst are separate events for a big gem: at 0.25 s the 0.2 s delay has passed
        // and 7 is credited, while the gem is still rising or falling above its start and has not
        // burst.
        s.StepFor(0.25f);
        Assert.Equal(7, s.Gems.CurrentValue);
        Assert.True(gem.Transform.Position.Y > 0.5f);
        Assert.True(gem.SceneObject.ActiveSelf);

        s.StepWhile(() => gem.SceneObject.ActiveSelf, limit: 3f);
        Assert.True(gem.Transform.Position.Y < 0.1f);
        Assert.All(gem.GetComponent<MultipleGemExplosionVisual>()!.normalGems, g => Assert.True(g.ActiveSelf));
    }

    [Fact]
    public void A_big_gem_that_stays_up_is_credited_but_never_bursts()
    {
        var gem = Gem(new(0, 3f, 0), normal: false, burst: 2, delay: 0.1f);
        // Without gravity or throw speed the gem hovers at height 3. The credit must not depend on
        // coming down, whereas the burst must.
        gem.SceneObject.AddComponent<Rigidbody>().UseGravity = false;
        gem.GetComponent<VelocityAdder>()!.YVelocity = 0;
        gem.Touch();
        s.StepFor(2f);
        Assert.Equal(7, s.Gems.CurrentValue);
        Assert.True(gem.SceneObject.ActiveSelf);
        Assert.All(gem.GetComponent<MultipleGemExplosionVisual>()!.normalGems, g => Assert.False(g.ActiveSelf));
    }

    [Fact]
    public void A_gem_without_a_burst_stays_where_it_is_after_crediting()
    {
        var gem = Gem(new(1, 0, 0), delay: 0.1f);
        gem.Touch();
        s.StepFor(0.3f);
        Assert.Equal(2, s.Gems.CurrentValue);
        // It is the burst that hides a gem; without one, the collected gem stays active until a
        // later run.
        Assert.True(gem.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_shovel_level_follows_the_upgrade_at_once_and_only_the_first_manager_is_the_instance()
    {
        Assert.Same(s.Player, PlayerInventoryManager.Instance);
        Assert.Equal(0, s.Player.GetShovelLevel());
        s.Shovel.SetLevel(3);
        Assert.Equal(3, s.Player.GetShovelLevel());

        // A later manager does not become the instance, but it still reads the current level of 3
        // as it is set up.
        var second = s.Build("Other", so => so.AddComponent<PlayerInventoryManager>().Inventory = s.Inventory);
        Assert.Same(s.Player, PlayerInventoryManager.Instance);
        Assert.Equal(3, second.GetComponent<PlayerInventoryManager>()!.currentShovelLevel);

        s.Player.SceneObject.Destroy();
        s.Step();
        // A destroyed manager no longer follows the upgrade, so its level stays at 3. The instance
        // becomes null and does not pass to the second manager, which still exists.
        s.Shovel.SetLevel(4);
        Assert.Null(PlayerInventoryManager.Instance);
        Assert.Equal(3, s.Player.currentShovelLevel);
    }

    [Fact]
    public void The_collect_target_is_the_last_one_created()
    {
        var a = s.Object("HandA").AddComponent<ItemCollectTarget>();
        var b = s.Object("HandB").AddComponent<ItemCollectTarget>();
        Assert.Same(b.Transform, ItemCollectTarget.Target);
        Assert.NotSame(a.Transform, ItemCollectTarget.Target);
    }
}
