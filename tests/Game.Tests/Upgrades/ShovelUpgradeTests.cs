/*
 * Runs the shovel pickup and the components that react to an upgrade level inside a stepped test
 * scene. The pickup tests move the player or another object into a trigger, step time on, and then
 * read the level, the stored collected flag and the shovel model. The later tests drive an upgrade
 * directly and watch the HUD count, the visual sets, and particle size and delay, ending with a
 * pickup built from level text. The preference store carries state between the parts, and passing
 * the same one to a second harness stands for a second run of the game.
 */
using System.Numerics;
using Corvane.Upgrades;
using Delvrun;
using Delvrun.Content.Levels;
using Engine;
using Engine.UI;
using Ramparo;
using Ramparo.Utils;

namespace Game.Tests.Upgrades;

public sealed class ShovelUpgradeTests
{
    private static readonly Vector3 PickupAt = new(0, 0.5f, 0);

    /// <summary>A pickup as a level designer sets one up: a sphere trigger, a shovel model and a stand to hide.</summary>
    private static ShovelUpgrade Pickup(Scene scene, int level, float delay = 0)
    {
        var so = scene.CreateObject("Shovel Pickup");
        so.Transform.Position = PickupAt;
        // The object stays inactive until every field is set, so that the pickup first becomes
        // active with its level, delay, model and list in place.
        so.SetActive(false);
        var trigger = so.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = 0.45f;
        var model = new SceneObject("Shovel", so.Transform);
        // The offset and the scale of 2 differ from a neutral pose, so a test can see that both
        // are reset when the model goes to the hand.
        model.Transform.LocalPosition = new Vector3(0, 0.3f, 0);
        model.Transform.LocalScale = new Vector3(2);
        var stand = new SceneObject("Stand", so.Transform);
        var pickup = so.AddComponent<ShovelUpgrade>();
        pickup.shovelLevel = level;
        pickup.delayBeforeInvoke = delay;
        pickup.shovelVisual = model;
        pickup.objsToDisable = [stand, model];
        so.SetActive(true);
        return pickup;
    }

    /// <summary>
    /// Builds a scene with the player and one pickup, and steps it once so that the objects have
    /// started. The caller owns the returned harness and must dispose it. Pass a store to keep the
    /// saved data from an earlier run.
    /// </summary>
    private static (Harness H, LevelAssets Assets, ShovelUpgrade Pickup) Setup(int shovel, int pickupLevel, float delay = 0, MemoryPreferenceStore? store = null)
    {
        store ??= new MemoryPreferenceStore();
        var assets = Harness.DigAssets(store, shovel);
        ShovelUpgrade pickup = null!;
        // The callback fills in the pickup while the scene is built, which replaces the null
        // placeholder before the tuple is returned.
        var h = Harness.WithPlayer(assets, scene => pickup = Pickup(scene, pickupLevel, delay), store);
        h.Step();
        return (h, assets, pickup);
    }

    /// <summary>
    /// The rows give the shovel's level, the pickup's level, the level afterwards and whether the
    /// pickup is taken. An equal level, as in 2 and 2, counts as not weaker, so that pickup stays
    /// in place.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 1, true)]
    [InlineData(1, 4, 4, true)]
    [InlineData(3, 2, 3, false)]
    [InlineData(2, 2, 2, false)]
    public void A_pickup_raises_a_weaker_shovel_to_its_level_and_leaves_a_stronger_one_alone(int shovel, int pickupLevel, int after, bool taken)
    {
        var (h, assets, pickup) = Setup(shovel, pickupLevel);
        using var _ = h;
        var collected = 0;
        ShovelUpgrade.OnPlayerCollectShovel += () => collected++;

        h.MoveInto(h.Player, pickup.SceneObject);
        h.Step();

        Assert.Equal(after, assets.Inventory!.ShovelLevel!.Level);
        Assert.Equal(after, h.Player.GetComponent<PlayerInventoryManager>()!.GetShovelLevel());
        Assert.Equal(taken ? 1 : 0, collected);
        // A pickup that was not taken must not have 1 stored under its id, since that value marks
        // it as collected.
        Assert.Equal(taken, h.Store.GetInt(pickup.SceneObject.GetUniqueID()) == 1);
        Assert.Equal(!taken, pickup.GetComponent<SphereCollider>()!.Enabled);
        // Taking the pickup moves the model out from under it, so the parent tells whether the
        // model has left.
        Assert.Equal(!taken, pickup.shovelVisual!.Transform.Parent == pickup.Transform);
    }

    [Fact]
    public void The_collected_flag_is_written_when_the_level_changes_not_at_the_touch()
    {
        var (h, assets, pickup) = Setup(0, 2, delay: 0.5f);
        using var _ = h;
        h.MoveInto(h.Player, pickup.SceneObject);
        h.Step();
        // Asking for the key rather than its value tells "nothing written yet" from a stored 0.
        Assert.False(h.Store.HasKey(pickup.SceneObject.GetUniqueID()));
        // 0.6 seconds passes the 0.5 second delay with some margin for whole frames.
        h.StepSeconds(0.6f);
        Assert.Equal(2, assets.Inventory!.ShovelLevel!.Level);
        Assert.Equal(1, h.Store.GetInt(pickup.SceneObject.GetUniqueID()));
    }

    [Fact]
    public void The_level_changes_after_the_delay_and_the_shovel_rides_in_the_hand_for_five_seconds()
    {
        var (h, assets, pickup) = Setup(0, 2, delay: 0.5f);
        using var _ = h;
        var model = pickup.shovelVisual!;

        h.MoveInto(h.Player, pickup.SceneObject);
        h.Step();
        Assert.Equal(0, assets.Inventory!.ShovelLevel!.Level);
        // The model changes parent at the touch, while the level is still 0 and the delay is
        // running.
        Assert.Same(ItemCollectTarget.Target, model.Transform.Parent);
        Assert.Equal(Vector3.Zero, model.Transform.LocalPosition);
        Assert.Equal(Vector3.One, model.Transform.LocalScale);
        Assert.Equal(Quaternion.Identity, model.Transform.LocalRotation);

        h.StepSeconds(0.5f);
        Assert.Equal(2, assets.Inventory.ShovelLevel.Level);
        // The times add up from the touch: 0.5 + 4.3 = 4.8 seconds, with the model still there,
        // and 0.3 more makes 5.1, with it gone. Five seconds counted from the level change would
        // end only at about 5.5.
        h.StepSeconds(4.3f);
        Assert.False(model.IsDestroyed);
        h.StepSeconds(0.3f);
        Assert.True(model.IsDestroyed);
    }

    [Fact]
    public void Only_the_player_collects_and_a_collected_pickup_is_hidden_in_the_next_run()
    {
        var store = new MemoryPreferenceStore();
        var (h, assets, pickup) = Setup(0, 1, store: store);
        using (h)
        {
            var other = h.Object("Rock", new Vector3(50, 0, 50));
            // The rock has a body and a collider like something that could set off a trigger, so
            // what is tested is that the pickup ignores it for not being the player.
            other.AddComponent<Rigidbody>().IsKinematic = true;
            other.AddComponent<SphereCollider>().Radius = 0.3f;
            h.MoveInto(other, pickup.SceneObject);
            h.Step();
            Assert.Equal(0, assets.Inventory!.ShovelLevel!.Level);
            Assert.True(pickup.GetComponent<SphereCollider>()!.Enabled);

            h.MoveInto(h.Player, pickup.SceneObject);
            h.Step();
            Assert.Equal(1, assets.Inventory.ShovelLevel.Level);
        }

        // The second run starts with shovel level 1 and a level 1 pickup. An equal level alone
        // leaves a pickup in place, as the 2 and 2 row above shows, so it is the stored flag that
        // hides this one. That needs GetUniqueID to give the same id for a pickup built the same
        // way again.
        var (again, _, next) = Setup(1, 1, store: store);
        using var _a = again;
        Assert.False(next.GetComponent<SphereCollider>()!.Enabled);
        Assert.All(next.objsToDisable, o => Assert.False(o.ActiveSelf));
    }

    [Fact]
    public void Without_a_hand_the_level_still_changes_and_the_model_stays()
    {
        var store = new MemoryPreferenceStore();
        var assets = Harness.DigAssets(store);
        ShovelUpgrade pickup = null!;
        using var h = Harness.WithPlayer(assets, scene => pickup = Pickup(scene, 3), store);
        // The hands are removed before the first step, which is why this test does not use Setup:
        // Setup would already have stepped the scene.
        foreach (var t in h.Runtime.Scenes.FindObjectsOfType<ItemCollectTarget>()) t.SceneObject.Destroy();
        h.Step();
        var parent = pickup.shovelVisual!.Transform.Parent;

        h.MoveInto(h.Player, pickup.SceneObject);
        // Six seconds is longer than the five after which a model in the hand is destroyed, so the
        // last check would catch a model destroyed by mistake.
        h.StepSeconds(6);
        Assert.Equal(3, assets.Inventory!.ShovelLevel!.Level);
        Assert.Same(parent, pickup.shovelVisual.Transform.Parent);
        Assert.False(pickup.shovelVisual.IsDestroyed);
    }

    /// <summary>
    /// Makes an upgrade bound to the given store. Level 0 skips SetLevel, so no level is written
    /// here and the upgrade stands as on a fresh start.
    /// </summary>
    private static Upgrade Upgrade(IPreferenceStore store, int level = 0)
    {
        var upgrade = new Upgrade { Name = "ShovelLevel", maxLevel = 10 };
        upgrade.Bind(new Engine.AssetBinding(store));
        if (level != 0) upgrade.SetLevel(level);
        return upgrade;
    }

    /// <summary>
    /// Builds the HUD on an inactive object, fills its fields, and only then activates it and steps
    /// once. With hide left on and the upgrade at level 0, the HUD's object is inactive again when
    /// this returns.
    /// </summary>
    private static UpgradeHUD Hud(Harness h, Upgrade upgrade, float animationTime = 1f, bool hide = true)
    {
        var canvas = UiObjects.Canvas(h.Scene, "HUD");
        var root = UiObjects.Element(canvas.Transform, "Shovel HUD", new Vector2(0.5f), Vector2.Zero, new Vector2(100, 50));
        root.SceneObject.SetActive(false);
        var hud = root.SceneObject.AddComponent<UpgradeHUD>();
        hud.upgrade = upgrade;
        hud.animationTime = animationTime;
        hud.hideWhenLevel0 = hide;
        hud.currencyText = UiObjects.Label(root.Transform, "Level", "", new Vector2(0.5f), Vector2.Zero, new Vector2(100, 50));
        hud.coinPopupAnimator = root.SceneObject.AddComponent<Animator>();
        root.SceneObject.SetActive(true);
        h.Step();
        return hud;
    }

    [Fact]
    public void The_hud_hides_at_level_0_and_after_a_first_shovel_shows_and_reads_2()
    {
        using var h = new Harness();
        var upgrade = Upgrade(h.Store);
        var hud = Hud(h, upgrade);
        Assert.False(hud.SceneObject.ActiveSelf);

        upgrade.SetLevel(1);
        // No step lies between the level change and this check, so the HUD must hear the upgrade
        // even while its own object is inactive.
        Assert.True(hud.SceneObject.ActiveSelf);
        h.StepSeconds(1.1f);
        // The text is the level plus one, so level 1 reads 2.
        Assert.Equal("2", hud.currencyText!.Text);
        Assert.True(hud.coinPopupAnimator!.IsTriggerSet("Pop"));
    }

    [Fact]
    public void A_change_from_1_to_4_reports_3_and_counts_2_3_4_5_within_a_second()
    {
        using var h = new Harness();
        var upgrade = Upgrade(h.Store, 1);
        var hud = Hud(h, upgrade);
        var added = new List<int>();
        hud.OnCurrencyAdd += added.Add;
        var shown = new List<string>();

        upgrade.SetLevel(4);
        // The text is read before any frame has passed, to catch the starting value 2; the loop
        // then adds an entry only when the text differs from the last one kept.
        shown.Add(hud.currencyText!.Text);
        for (var i = 0; i < 70; i++)
        {
            h.Step();
            if (shown[^1] != hud.currencyText.Text) shown.Add(hud.currencyText.Text);
        }

        // The event carries the difference, 4 - 1 = 3, once for the whole change and not once for
        // each number counted.
        Assert.Equal([3], added);
        Assert.Equal(["2", "3", "4", "5"], shown);
    }

    [Fact]
    public void A_new_count_stops_the_running_one_and_goes_on_from_its_own_start()
    {
        using var h = new Harness();
        var upgrade = Upgrade(h.Store, 1);
        var hud = Hud(h, upgrade);
        upgrade.SetLevel(9);
        h.StepSeconds(0.5f);
        // The level goes from 1 to 9 in one second, so halfway it stands at 1 + 8 / 2 = 5, which
        // reads 6.
        Assert.Equal("6", hud.currencyText!.Text);

        // The new count runs from level 2 to 3, so the text jumps from 6 to 3 at once and reaches
        // 4 within its own second.
        hud.AnimateChange(2, 3, 1f);
        Assert.Equal("3", hud.currencyText.Text);
        h.StepSeconds(0.5f);
        Assert.Equal("3", hud.currencyText.Text);
        h.StepSeconds(0.6f);
        Assert.Equal("4", hud.currencyText.Text);
        // A further second shows that the first count has really ended; were it still running, it
        // would drive the text on towards 10.
        h.StepSeconds(1f);
        Assert.Equal("4", hud.currencyText.Text);
    }

    [Fact]
    public void With_no_animation_time_the_level_shows_at_once_and_nothing_is_reported()
    {
        using var h = new Harness();
        var upgrade = Upgrade(h.Store, 2);
        var hud = Hud(h, upgrade, animationTime: 0, hide: false);
        var added = 0;
        hud.OnCurrencyAdd += _ => added++;
        Assert.Equal("3", hud.currencyText!.Text);
        upgrade.SetLevel(5);
        // With an animation time of 0 the text is right without a single step, and the add event
        // stays silent although the level rose by 3. The pop trigger is still set.
        Assert.Equal("6", hud.currencyText.Text);
        Assert.Equal(0, added);
        Assert.True(hud.coinPopupAnimator!.IsTriggerSet("Pop"));
    }

    [Theory]
    // start level, new level, the entries whose objects end active
    [InlineData(0, 1, "1")]
    [InlineData(1, 2, "2")]
    [InlineData(2, 5, "2")]
    // a start past the last entry shows the last; leaving a level with no entry of its own hides nothing
    [InlineData(5, 1, "1,2")]
    public void Visual_sets_follow_the_level_and_past_the_last_the_last_stays(int start, int next, string shown)
    {
        using var h = new Harness();
        var upgrade = Upgrade(h.Store, start);
        // Three entries of two objects each, plus one object that entries 1 and 2 share.
        var sets = Enumerable.Range(0, 3).Select(i => Enumerable.Range(0, 2).Select(j => h.Object($"Set {i}.{j}")).ToList()).ToList();
        var shared = h.Object("Shared");
        sets[1].Add(shared);
        sets[2].Add(shared);
        var visuals = h.Add<ChangeVisualsOnUpgrade>(setup: v =>
        {
            v.upgrade = upgrade;
            // Each list ends in a null, which the component has to skip.
            foreach (var set in sets) v.levelObjects.Add(new ObjectsEnabledOnLevelUp { ObjectsEnabled = [.. set, null] });
        });
        // Six objects of their own plus the shared one make 7: the shared object is counted once
        // and the nulls not at all.
        Assert.Equal(7, visuals.allObjects.Count);
        // an object listed in two sets shows while either of them does
        void Shows(params int[] entries)
        {
            for (var i = 0; i < 3; i++)
                foreach (var o in sets[i])
                    Assert.Equal(entries.Contains(i) || (o == shared && (entries.Contains(1) || entries.Contains(2))), o.ActiveSelf);
        }
        // With three entries the last index is 2, so a start at level 5 shows entry 2. Going from
        // there to 1 turns entry 1 on, but level 5 has no entry to turn off, so 1 and 2 both show.
        Shows(Math.Min(start, 2));
        upgrade.SetLevel(next);
        Shows(shown.Split(',').Select(int.Parse).ToArray());
    }

    [Fact]
    public void Visual_sets_with_no_entries_show_nothing_and_ignore_changes()
    {
        using var h = new Harness();
        var upgrade = Upgrade(h.Store);
        var visuals = h.Add<ChangeVisualsOnUpgrade>(setup: v => v.upgrade = upgrade);
        // The level change must pass without an exception although there is no entry to look up.
        upgrade.SetLevel(3);
        Assert.Empty(visuals.allObjects);
    }

    /// <summary>
    /// The size falls in a straight line from 0.1 at an aspect of 6/13 to 0.065 at 0.75, and is
    /// held at those ends beyond them. For 0.5625 the way left to 0.75 is 0.1875 of 0.28846, or
    /// 0.65, which gives 0.065 + 0.65 * 0.035 = 0.08775.
    /// </summary>
    [Theory]
    [InlineData(0.5625f, 0.08775f)]
    [InlineData(6f / 13f, 0.1f)]
    [InlineData(0.3f, 0.1f)]
    [InlineData(0.75f, 0.065f)]
    [InlineData(16f / 9f, 0.065f)]
    public void The_largest_particle_follows_the_screen_shape(float aspect, float expected)
    {
        using var h = new Harness();
        var ps = h.Add<ParticleSystem>();
        var scale = ps.SceneObject.AddComponent<ParticleScaleWithAspect>();
        h.Runtime.Screen.Width = 1000;
        h.Runtime.Screen.Height = (int)MathF.Round(1000 / aspect);
        h.Step();
        Assert.Equal(expected, scale.SizeFor(aspect), 5);
        // The screen height is a whole number, so the real aspect is slightly off: 1000 / 0.5625
        // rounds to 1778. Two decimals allow for that, while SizeFor gets the exact aspect and is
        // held to five.
        Assert.Equal(expected, ps.MaxParticleSize, 2);
    }

    [Fact]
    public void A_delayed_effect_plays_after_its_delay()
    {
        using var h = new Harness();
        // Play on awake is turned off so that only the delayed effect can start the particles.
        var ps = h.Add<ParticleSystem>(setup: p => p.PlayOnAwake = false);
        h.Add<PlayEffectVisual>(setup: e =>
        {
            e.particle = ps;
            e.delayTime = 0.5f;
        });
        h.StepSeconds(0.45f);
        Assert.False(ps.IsPlaying);
        h.StepSeconds(0.1f);
        Assert.True(ps.IsPlaying);
    }

    [Fact]
    public void A_level_file_shovel_becomes_a_pickup_of_its_level()
    {
        // The legend maps s to a shovel with level 3, so the last cell of the pieces row must
        // become a pickup whose shovelLevel is 3.
        var file = LevelFileParser.Parse("""
            level Shovels
            tile A
              at 0 0
              open
              dirt
                ...
              pieces
                @.s
              legend
                s shovel level=3
            """, "test.level");
        var store = new MemoryPreferenceStore();
        var assets = Harness.DigAssets(store);
        using var h = new Harness(scene => LevelBuilder.Build(scene, file, assets, LevelBuildHooks.CreateDefault()), store);
        h.Step();
        var pickup = h.Runtime.Scenes.FindObjectOfType<ShovelUpgrade>()!;
        Assert.Equal(3, pickup.shovelLevel);
        Assert.NotNull(h.Runtime.Scenes.FindObjectOfType<UpgradeHUD>());
    }
}
