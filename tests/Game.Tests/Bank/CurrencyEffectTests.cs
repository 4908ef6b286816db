/*
 * Times the particle bursts that carry currency between an object and its counter, in game time on
 * a BankScene. A gain bursts at the source, waits out its delay, flies to the anchor and only then
 * credits the amount; a payment starts at the anchor and is debited later in the same way. Flight
 * time is distance divided by speed, so the tests step to moments just before and just after the
 * expected one. Others cover the shipped effect, an anchor on the screen and a currency without an
 * effect.
 */
using System.Numerics;
using Corvane.Bank;
using Corvane.Bank.Effects;
using Delvrun.Content;
using Engine;
using Engine.UI;

namespace Game.Tests.Bank;

public sealed class CurrencyEffectTests : IDisposable
{
    private readonly BankScene bank = new();
    private readonly CurrencyEffect effect;
    private readonly Texture icon = new("coin", 2, 2);
    private readonly Transform anchor;

    public CurrencyEffectTests()
    {
        effect = bank.Asset<CurrencyEffect>("CoinsEffect");
        // particles that stay where they are emitted keep the flight times exact
        var template = ParticleResourceDrop.DefaultTemplate("test");
        var system = template.GetComponent<ParticleSystem>()!;
        system.StartSpeed = 0f;
        system.ShapeRadius = 0f;
        effect.particlesGainTemplate = template;
        effect.particlesSpentTemplate = template;
        anchor = bank.Object("Anchor", 7, 0, 0).Transform;
        bank.Step();
    }

    public void Dispose() => bank.Dispose();

    private ParticleResourceDrop[] Bursts() => bank.Runtime.Scenes.FindObjectsOfType<ParticleResourceDrop>();

    [Fact]
    public void A_gain_waits_its_delay_flies_at_its_speed_and_calls_back_once_after_the_last_arrival()
    {
        var source = bank.Object("Gem", 0, 0, 0).Transform;
        var start = bank.GameTime;
        var done = new List<float>();

        effect.GainCurrencyWithParticles(source, anchor, icon, () => done.Add(bank.GameTime));

        var burst = Assert.Single(Bursts()).Particle!;
        Assert.Same(icon, burst.Texture);
        // Just short of the 1.5 s delay: the particles are already out but must still lie at the
        // source.
        bank.StepUntil(start + 1.45f);
        Assert.Equal(8, burst.ParticleCount);
        Assert.All(burst.LiveParticles.ToArray(), p => Assert.Equal(Vector3.Zero, p.Position));

        // 7 units at 35 units a second: 0.2 s of flight after the 1.5 s delay
        bank.StepUntil(start + 1.6f);
        // A tenth of a second into the flight, 0.1 * 35 puts them at x = 3.5. The range of one
        // unit either way allows for about 0.03 s.
        Assert.All(burst.LiveParticles.ToArray(), p => Assert.InRange(p.Position.X, 2.5f, 4.5f));
        bank.StepUntil(start + 1.68f);
        Assert.Empty(done);

        bank.StepUntil(start + 1.8f);
        var at = Assert.Single(done);
        // Due at 1.5 + 0.2 = 1.7 s. Arrival is noticed only when a frame is stepped, so up to
        // three frames of lateness pass, but no earliness.
        Assert.InRange(at, start + 1.7f, start + 1.7f + 3 * BankScene.Frame + 1e-4f);
        // Further frames show that the callback does not repeat and that the finished burst leaves
        // the scene.
        bank.Step(30);
        Assert.Single(done);
        Assert.Empty(Bursts());
    }

    [Fact]
    public void Overlapping_gains_with_effects_credit_each_count_at_its_own_completion()
    {
        var coins = bank.Currency("Coins");
        coins.currencyEffect = effect;
        coins.UITransform = anchor;
        var near = bank.Object("Near", 3.5f, 0, 0).Transform; // 0.1 s of flight
        var far = bank.Object("Far", -7f, 0, 0).Transform; // 0.4 s of flight
        var start = bank.GameTime;

        coins.GainWithEffects(5, near);
        coins.GainWithEffects(20, far);
        Assert.Equal(0, coins.CurrentValue);

        // The credits fall due at 1.5 + 0.1 = 1.6 s and 1.5 + 0.4 = 1.9 s. The three checks lie
        // around them and read 0, then 5, then 5 + 20 = 25, so neither gain waits for the other or
        // replaces it.
        bank.StepUntil(start + 1.55f);
        Assert.Equal(0, coins.CurrentValue);
        bank.StepUntil(start + 1.75f);
        Assert.Equal(5, coins.CurrentValue);
        bank.StepUntil(start + 2.0f);
        Assert.Equal(25, coins.CurrentValue);
    }

    [Fact]
    public void A_target_destroyed_during_the_delay_calls_back_once_at_the_end_of_the_delay()
    {
        var source = bank.Object("Gem", 0, 0, 0).Transform;
        var target = bank.Object("Target", 7, 0, 0);
        var start = bank.GameTime;
        var done = new List<float>();
        effect.GainCurrencyWithParticles(source, target.Transform, icon, () => done.Add(bank.GameTime));

        bank.StepUntil(start + 0.5f);
        target.Destroy();
        bank.StepUntil(start + 1.45f);
        Assert.Empty(done);
        bank.StepUntil(start + 1.55f);

        // With the target gone there is no flight to add, so the callback comes at 1.5 s and not
        // at 1.7 s. Nor does it come at 0.5 s, when the target was destroyed.
        var at = Assert.Single(done);
        Assert.InRange(at, start + 1.5f - 1e-4f, start + 1.5f + BankScene.Frame + 1e-4f);
        bank.Step(30);
        Assert.Single(done);
        Assert.Empty(Bursts());
    }

    [Fact]
    public void A_target_destroyed_during_the_flight_still_credits_the_amount_once()
    {
        var coins = bank.Currency("Coins");
        coins.currencyEffect = effect;
        // 35 units make a full second of flight, so at 1.7 s the particles are only 0.2 s on their
        // way when the target goes.
        var target = bank.Object("Target", 35, 0, 0);
        coins.UITransform = target.Transform;
        var start = bank.GameTime;

        coins.GainWithEffects(4, bank.Object("Gem").Transform);
        bank.StepUntil(start + 1.7f);
        target.Destroy();
        bank.Step(60);

        // A lost callback would leave 0 here, and a repeated one would give 8.
        Assert.Equal(4, coins.CurrentValue);
    }

    [Fact]
    public void A_payment_starts_at_the_anchor_after_its_short_delay()
    {
        var coins = bank.Currency("Coins");
        coins.Gain(10);
        coins.currencyEffect = effect;
        coins.UITransform = anchor;
        var pad = bank.Object("Pad", 7, 0, 3.5f).Transform; // 3.5 units from the anchor
        var start = bank.GameTime;

        coins.SpentWithEffects(4, pad);
        var burst = Assert.Single(Bursts());
        Assert.Equal(anchor.Position, burst.Transform.Position);
        bank.StepUntil(start + 0.15f);
        // The call itself does not lower the balance: the 4 coins are still held at 0.15 s and
        // gone by 0.3 s.
        Assert.Equal(10, coins.CurrentValue);
        bank.StepUntil(start + 0.3f);

        Assert.Equal(6, coins.CurrentValue);
    }

    [Fact]
    public void Playing_a_burst_again_drops_the_earlier_callback()
    {
        var source = bank.Object("Gem").Transform;
        // This burst has no callback and serves to create the drop that the test then plays twice
        // more.
        effect.GainCurrencyWithParticles(source, anchor, icon, 0.1f, 35f);
        var drop = Assert.Single(Bursts());
        var calls = new List<string>();
        drop.PlayWithEvent(Vector3.Zero, anchor, 0.1f, 35f, icon, () => calls.Add("first"));
        drop.PlayWithEvent(Vector3.Zero, anchor, 0.1f, 35f, icon, () => calls.Add("second"));

        bank.Step(60);

        // Both plays have 0.1 s of delay and 7 / 35 = 0.2 s of flight, so a surviving first
        // callback would have been heard as well.
        Assert.Equal(["second"], calls);
    }

    [Fact]
    public void The_shipped_coin_effect_draws_the_coin_icon_and_credits_once_it_has_flown()
    {
        // Currency and effect both come from the game's content; only the anchor is set by hand,
        // since it belongs to a scene.
        var coins = ContentLoader.LoadGame(bank.Runtime).Get<Currency>("Coins");
        coins.UITransform = anchor;
        var start = bank.GameTime;

        coins.GainWithEffects(7, bank.Object("Chest", 0, 0, -5).Transform);
        bank.Step();

        var drawn = Assert.Single(RenderWorld.Of(bank.Runtime).ParticleSystems);
        Assert.Equal("coin", drawn.Texture?.Name);
        Assert.Equal(8, drawn.ParticleCount);
        // The window for the credit is a whole second wide, because the shipped effect does not
        // use the motionless templates set up in the constructor, so its flight is not pinned to
        // an exact time.
        bank.StepUntil(start + 1.5f);
        Assert.Equal(0, coins.CurrentValue);
        bank.StepUntil(start + 2.5f);
        Assert.Equal(7, coins.CurrentValue);
        Assert.Empty(RenderWorld.Of(bank.Runtime).ParticleSystems);
    }

    [Fact]
    public void Particles_bound_for_an_on_screen_anchor_land_in_front_of_the_camera_where_the_anchor_shows()
    {
        var camera = bank.Object("Main Camera", 0, 5, -10).AddComponent<Camera>();
        var canvas = bank.Object("HUD").AddComponent<Canvas>();
        var counter = bank.Harness.Object("Coins", parent: canvas.Transform);
        var rect = counter.AddComponent<RectTransform>();
        // Pins the counter to the top right corner, 100 units in and 40 down, so its transform
        // holds a screen position and not a place in the world.
        rect.AnchorMin = rect.AnchorMax = new Vector2(1, 1);
        rect.AnchoredPosition = new Vector2(-100, -40);
        bank.Step();

        var point = EffectPoint.Of(counter.Transform);
        // Projecting the world point back must give the counter's own screen position, to one
        // decimal. The distance check below is needed too, since points at other depths along the
        // same line of sight project to the same spot.
        var onScreen = camera.WorldToScreenPoint(point, bank.Runtime.Screen);

        Assert.Equal(EffectPoint.ScreenAnchorDistance, Vector3.Distance(camera.Transform.Position, point), 3);
        Assert.Equal(counter.Transform.Position.X, onScreen.X, 1);
        Assert.Equal(counter.Transform.Position.Y, onScreen.Y, 1);
        // Guards the checks above against a counter that was not laid out: one left at x = 0 would
        // fail here.
        Assert.True(counter.Transform.Position.X > bank.Runtime.Screen.Width / 2f);
    }

    [Fact]
    public void Without_effect_settings_a_gain_with_effects_gains_at_once()
    {
        var coins = bank.Currency("Coins");
        coins.GainWithEffects(3, bank.Object("Gem").Transform);
        // Read without a step: with no currencyEffect there is no burst to wait for.
        Assert.Equal(3, coins.CurrentValue);
    }
}
