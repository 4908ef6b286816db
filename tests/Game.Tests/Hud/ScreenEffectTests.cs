/*
 * Exercises three currency effects on a 1280 by 720 canvas: a burst of sprites, a stream of flying
 * coins and a punched text sum. Each effect is reached through static play methods, so helpers
 * build a live component first and the tests then call the static method and step the scene's game
 * time. Static caches and events outlive a test, so they are cleared before and after each one.
 */
using System.Numerics;
using Delvrun.CoinUI;
using Engine;
using Engine.UI;
using Game.Tests.Economy;

namespace Game.Tests.Hud;

public sealed class ScreenEffectTests : IDisposable
{
    private readonly EconomyScene s = new();
    private readonly Canvas canvas;

    public ScreenEffectTests()
    {
        // Has to run before an effect is built, or an instance left in a static cache would make
        // the new component look like a second copy and destroy itself.
        ClearCaches();
        canvas = UiObjects.Canvas(s.Scene);
        // Set before effects are built, because the burst measures the canvas when it is created.
        canvas.RectTransform.SizeDelta = new Vector2(1280, 720);
    }

    public void Dispose()
    {
        // The scene goes first, so the objects in it are torn down before the static references to
        // them are dropped.
        s.Dispose();
        ClearCaches();
    }

    private static void ClearCaches()
    {
        CurrencyUI2DExplosion.ClearCache();
        CurrencyUI2DExplosion.ClearStaticEvents();
        CurrencyUIFlyingCoins.ClearCache();
        CurrencyUITextPunch.ClearCache();
    }

    private CurrencyUI2DExplosion Explosion()
    {
        var rect = UiObjects.Element(canvas.Transform, "Explosion", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1280, 720));
        // Kept inactive while the component is added and its fields are filled, so that its
        // start-up code sees the template, holder and target. Activating the object at the end
        // runs that code.
        rect.SceneObject.SetActive(false);
        var fx = rect.SceneObject.AddComponent<CurrencyUI2DExplosion>();
        fx.dontDestroyOnLoad = false;
        var template = SceneObject.CreateTemplate("CoinSprite");
        template.AddComponent<RectTransform>().SizeDelta = new Vector2(40, 40);
        template.AddComponent<Image>();
        fx.spritesTemplate = template;
        fx.spritesHolder = rect.Transform;
        fx.spritesMovementTarget = UiObjects.Element(canvas.Transform, "Target", new Vector2(0, 1), new Vector2(60, -40), new Vector2(10, 10)).Transform;
        rect.SceneObject.SetActive(true);
        return fx;
    }

    /// <summary>
    /// Pooled sprites stay in the list while hidden, so the ones on screen are those neither
    /// destroyed nor inactive.
    /// </summary>
    private static int Shown(CurrencyUI2DExplosion fx) => fx.pooledSprites.Count(p => !p.IsDestroyed && p.ActiveSelf);

    /// <summary>
    /// The count is value / 10 rounded down and held between 1 and 50: 19 gives 1, 25 gives 2, 499
    /// gives 49, and 100000 stops at 50. Zero and negative values still give one sprite.
    /// </summary>
    [Theory]
    [InlineData(-5, 1)]
    [InlineData(0, 1)]
    [InlineData(19, 1)]
    [InlineData(25, 2)]
    [InlineData(499, 49)]
    [InlineData(500, 50)]
    [InlineData(100000, 50)]
    public void A_burst_shows_one_sprite_per_ten_between_one_and_fifty(int value, int sprites) =>
        Assert.Equal(sprites, Explosion().SpriteCount(value));

    [Fact]
    public void The_canvas_size_is_measured_at_creation()
    {
        var fx = Explosion();
        Assert.Same(canvas, fx.canvas);
        Assert.Equal(new Vector2(1280, 720), fx.canvasSizeWorld);
    }

    /// <summary>
    /// A value of 30 gives 3 sprites, due at 0, 0.25 and 0.5 seconds. The clock is read just before
    /// and just after the second is due, and just after the third.
    /// </summary>
    [Fact]
    public void Sprites_appear_a_quarter_second_apart_fly_to_the_target_and_the_end_is_reported_then_the_callback()
    {
        var fx = Explosion();
        var calls = new List<string>();
        CurrencyUI2DExplosion.OnFinishedAnimation += () => calls.Add("finished");
        var start = s.GameTime;
        CurrencyUI2DExplosion.PlayAnimationUI(30, new Vector2(640, 360), () => calls.Add("callback"));
        Assert.Equal(1, Shown(fx));
        var first = fx.pooledSprites[0];
        Assert.Equal(new Vector3(640, 360, 0), first.Transform.Position);
        s.StepUntil(start + 0.24f);
        Assert.Equal(1, Shown(fx));
        Assert.Equal(new Vector3(640, 360, 0), first.Transform.Position); // rests until it starts moving
        s.StepUntil(start + 0.26f);
        Assert.Equal(2, Shown(fx));
        s.StepUntil(start + 0.51f);
        Assert.Equal(3, Shown(fx));

        // Waits for the first entry of either kind. Finding both in the list at once shows that
        // the event and the callback come in the same step, the event first.
        s.StepWhile(() => calls.Count == 0, limit: 5);
        Assert.Equal(["finished", "callback"], calls);
        Assert.Equal(0, Shown(fx));
        // A finished sprite is hidden but not moved back, so the last one in the pool still stands
        // on the target.
        Assert.Equal(fx.spritesMovementTarget!.Position, fx.pooledSprites[^1].Transform.Position);
    }

    /// <summary>
    /// Each burst of 500 asks for 50 sprites, 150 in all. At a quarter second apart one burst takes
    /// 49 x 0.25 = 12.25 seconds to appear, so the later two start while the first is still
    /// running.
    /// </summary>
    [Fact]
    public void The_sprite_pool_grows_as_far_as_bursts_need_and_shrinks_back_to_its_limit()
    {
        var fx = Explosion();
        var most = 0;
        CurrencyUI2DExplosion.PlayAnimationUI(500, new Vector2(100, 100));
        s.StepFor(2);
        CurrencyUI2DExplosion.PlayAnimationUI(500, new Vector2(900, 100));
        CurrencyUI2DExplosion.PlayAnimationUI(500, new Vector2(900, 500));
        for (var i = 0; i < 1500; i++)
        {
            s.Step();
            most = Math.Max(most, fx.pooledSprites.Count);
        }
        // A peak of 16 to 30 objects for 150 sprites shows that finished sprites are reused
        // instead of new ones being made.
        Assert.InRange(most, 16, 30);
        // Once the bursts are over the pool is trimmed to its limit, and the trimmed sprites must
        // leave the list too, as the next check finds no destroyed entry.
        Assert.Equal(fx.poolLimit, fx.pooledSprites.Count);
        Assert.All(fx.pooledSprites, p => Assert.False(p.IsDestroyed));
    }

    [Fact]
    public void A_second_copy_of_an_effect_destroys_itself_and_sets_nothing_up()
    {
        var first = Explosion();
        var second = Explosion();
        // Destruction is checked after a step, since a destroyed object may last until the end of
        // the frame.
        s.Step();
        Assert.True(second.SceneObject.IsDestroyed);
        Assert.Same(first, CurrencyUI2DExplosion.Instance);
    }

    private CurrencyUIFlyingCoins FlyingCoins(float rate = 20f)
    {
        var rect = UiObjects.Element(canvas.Transform, "FlyingCoins", new Vector2(0, 1), new Vector2(80, -40), new Vector2(10, 10));
        rect.SceneObject.SetActive(false);
        var fx = rect.SceneObject.AddComponent<CurrencyUIFlyingCoins>();
        fx.dontDestroyOnLoad = false;
        var template = SceneObject.CreateTemplate("CoinStream");
        template.AddComponent<RectTransform>();
        var ps = template.AddComponent<ParticleSystem>();
        // The stream must stay silent until a play call places it and starts it.
        ps.PlayOnAwake = false;
        ps.RateOverTime = rate;
        fx.flyingCoinsFXTemplate = template;
        // Maps distance to particle lifetime in a straight line, 1000 units to 1 second, so a coin
        // 800 units away flies for 0.8 seconds.
        fx.lifeTimeCurve = AnimationCurve.Linear(0, 0, 1000, 1);
        rect.SceneObject.SetActive(true);
        return fx;
    }

    /// <summary>
    /// The callback belongs to the first coin's arrival, not to the end of the stream. Emission
    /// ends after amount / rate seconds and the flight lasts distance / 1000 seconds, so the two
    /// are timed apart.
    /// </summary>
    [Fact]
    public void Flying_coins_call_back_when_the_first_coin_arrives_and_stop_emitting_after_the_amount()
    {
        var fx = FlyingCoins(rate: 20);
        Assert.NotNull(fx.coinVFX);
        var calls = new List<float>();
        var start = s.GameTime;
        CurrencyUIFlyingCoins.PlayAnimationUI(10, new Vector2(640, 100), () => calls.Add(s.GameTime - start));
        // Measured after the play call, because that call moves the emitter to the given screen
        // point.
        var distance = Vector3.Distance(fx.Transform.Position, fx.coinEffectTransform!.Transform.Position);
        var lifetime = distance / 1000f;
        Assert.True(fx.coinVFX!.IsEmitting);

        s.StepUntil(start + 0.5f + 0.02f); // 10 coins at 20 a second
        Assert.False(fx.coinVFX.IsEmitting);
        s.StepFor(lifetime + 0.1f);
        Assert.Single(calls);
        // The window allows for step size: the callback can only come on a step, so it may fall
        // slightly after the exact arrival time.
        Assert.InRange(calls[0], lifetime - 0.01f, lifetime + 0.03f);
    }

    /// <summary>
    /// The first play would emit for 50 / 10 = 5 seconds and the second for 5 / 10 = 0.5 seconds.
    /// The second comes after 0.1 seconds, before a first coin could arrive, and replaces the
    /// pending callback along with the position.
    /// </summary>
    [Fact]
    public void A_second_flying_coins_play_restarts_the_stream_and_the_first_callback_never_comes()
    {
        var fx = FlyingCoins(rate: 10);
        var calls = new List<string>();
        CurrencyUIFlyingCoins.PlayAnimationUI(50, new Vector2(1200, 100), () => calls.Add("first"));
        s.StepFor(0.1f);
        CurrencyUIFlyingCoins.PlayAnimationUI(5, new Vector2(640, 360), () => calls.Add("second"));
        Assert.Equal(new Vector3(640, 360, 0), fx.coinEffectTransform!.Transform.Position);
        // Longer than the whole first stream would have lasted, so a callback that was merely late
        // would show up in the list.
        s.StepFor(6f);
        Assert.Equal(["second"], calls);
        Assert.False(fx.coinVFX!.IsEmitting);
    }

    [Fact]
    public void Punches_within_one_animation_add_up_and_a_punch_after_its_end_starts_a_new_sum()
    {
        var rect = UiObjects.Element(canvas.Transform, "Punch", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1280, 720));
        rect.SceneObject.SetActive(false);
        var punch = rect.SceneObject.AddComponent<CurrencyUITextPunch>();
        punch.dontDestroyOnLoad = false;
        punch.holder = UiObjects.Element(rect.Transform, "Holder", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 60));
        punch.valueText = UiObjects.Label(punch.holder.Transform, "Text", "", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 60));
        punch.animator = rect.SceneObject.AddComponent<Animator>();
        rect.SceneObject.SetActive(true);

        CurrencyUITextPunch.PlayAnimationUI(5, new Vector2(300, 200));
        Assert.Equal(new Vector3(300, 200, 0), punch.holder.Transform.Position);
        // The sum is still open, so 5 + 10 is shown as +15 with the default COIN sprite.
        CurrencyUITextPunch.PlayAnimationUI(10, new Vector2(300, 200));
        Assert.Equal("<sprite=\"COIN\"> +15", punch.valueText.Text);
        Assert.True(punch.animator.IsTriggerSet("punch"));

        // Called by hand here to close the sum, as no PunchAnimation is attached. The next punch
        // then shows +7 and not +22.
        punch.AnimationEnded();
        CurrencyUITextPunch.PlayAnimationWorld(7, "GEM");
        Assert.Equal("<sprite=\"GEM\"> +7", punch.valueText.Text);
        // The world variant was given no position, so the holder stays where the last UI play put
        // it.
        Assert.Equal(new Vector3(300, 200, 0), punch.holder.Transform.Position);
    }

    /// <summary>
    /// Here PunchAnimation drives the label: it hides the holder at start, shows it on a punch and
    /// closes the sum after showSeconds, without a call from the test.
    /// </summary>
    [Fact]
    public void The_punch_animation_shows_the_label_for_a_moment_and_then_ends_the_sum()
    {
        var rect = UiObjects.Element(canvas.Transform, "Punch", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1280, 720));
        rect.SceneObject.SetActive(false);
        var punch = rect.SceneObject.AddComponent<CurrencyUITextPunch>();
        punch.dontDestroyOnLoad = false;
        punch.holder = UiObjects.Element(rect.Transform, "Holder", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 60));
        punch.valueText = UiObjects.Label(punch.holder.Transform, "Text", "", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 60));
        punch.animator = rect.SceneObject.AddComponent<Animator>();
        var animation = rect.SceneObject.AddComponent<PunchAnimation>();
        animation.punch = punch;
        rect.SceneObject.SetActive(true);
        Assert.False(punch.holder.SceneObject.ActiveSelf);

        CurrencyUITextPunch.PlayAnimationUI(5, new Vector2(300, 200));
        s.Step();
        Assert.True(punch.holder.SceneObject.ActiveSelf);
        CurrencyUITextPunch.PlayAnimationUI(4, new Vector2(300, 200));
        s.StepFor(animation.showSeconds + 0.1f);
        Assert.False(punch.holder.SceneObject.ActiveSelf);
        // -1 marks that no sum is open, which keeps that state apart from a sum of zero.
        Assert.Equal(-1, punch.currentValue);
        // Had the earlier 5 + 4 been kept, this would read +11.
        CurrencyUITextPunch.PlayAnimationUI(2, new Vector2(300, 200));
        Assert.EndsWith(" +2", punch.valueText.Text);
    }
}
