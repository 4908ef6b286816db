/*
 * Tests the coin lying in the world and the label that announces a collected amount. The first
 * test collects one coin twice, then steps time to see the currency, the effect and the coin's
 * removal. The second activates a label and calls its show and hide methods in turn, reading the
 * animator triggers each one sets.
 */
using System.Numerics;
using Delvrun;
using Delvrun.CoinUI;
using Engine;
using Engine.UI;
using Game.Tests.Economy;

namespace Game.Tests.Hud;

public sealed class CollectableTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each gets its own scene, which
    /// Dispose closes.
    /// </summary>
    private readonly EconomyScene s = new();

    public CollectableTests()
    {
        s.Object("CurrencyManager").AddComponent<CurrencyManager>();
    }

    public void Dispose()
    {
        s.Dispose();
    }

    [Fact]
    public void A_coin_touched_twice_adds_once_to_its_named_currency_and_goes_with_its_effect()
    {
        var changes = new List<(string, int, int)>();
        CurrencyManager.OnCustomCurrencyUpdate += (n, o, v) => changes.Add((n, o, v));
        var coin = s.Build("WorldCoin", so =>
        {
            var c = so.AddComponent<CurrencyCollectable>();
            c.currencyName = "Stars";
            c.value = 5;
            c.anim = so.AddComponent<Animator>();
            // The effect starts as an inactive child of the coin, so the test can see Collect both
            // switch it on and detach it.
            c.collectFX = new SceneObject("Sparkle", so.Transform);
            c.collectFX.SetActive(false);
        }, new Vector3(1, 0, 0)).GetComponent<CurrencyCollectable>()!;
        var fx = coin.collectFX!;

        coin.Collect();
        coin.Collect();
        // One entry, from 0 to 5: the second Collect raised no event and added no further 5.
        Assert.Equal([("Stars", 0, 5)], changes);
        Assert.Equal(5, CurrencyManager.GetCurrencyValue("Stars"));
        Assert.True(coin.anim!.IsTriggerSet("Collect"));
        Assert.True(fx.ActiveSelf);
        Assert.Null(fx.Transform.Parent);

        // The coin is still there after 0.45 s and gone after 0.55 s, which brackets its removal
        // at about half a second.
        s.StepFor(0.45f);
        Assert.False(coin.SceneObject.IsDestroyed);
        s.StepFor(0.1f);
        Assert.True(coin.SceneObject.IsDestroyed);
        Assert.True(fx.IsDestroyed);
    }

    [Fact]
    public void The_collected_label_shows_a_plus_and_the_value_with_its_triggers()
    {
        var so = s.Scene.CreateObject("Collected");
        // Kept inactive until holder and valueText are assigned, because the label initialises
        // itself on activation and is checked right after.
        so.SetActive(false);
        var anim = so.AddComponent<Animator>();
        var label = so.AddComponent<CoinCollectedOnUI>();
        label.holder = new SceneObject("Holder", so.Transform);
        label.valueText = UiObjects.Label(label.holder.Transform, "Text", "", Vector2.Zero, Vector2.Zero, new Vector2(100, 40));
        so.SetActive(true);

        Assert.True(label.initialized);
        Assert.Same(anim, label.anim);
        Assert.False(label.holder.ActiveSelf);
        // Show sets the trigger but leaves the holder off; it is ShowWithAnimation that switches
        // the holder on.
        label.Show(3);
        Assert.False(label.holder.ActiveSelf);
        Assert.True(anim.IsTriggerSet("active"));
        label.ShowWithAnimation(12, Vector3.One);
        Assert.True(label.holder.ActiveSelf);
        Assert.Equal("+12", label.valueText.Text);
        Assert.True(anim.IsTriggerSet("punch"));
        label.Hide();
        Assert.True(anim.IsTriggerSet("inactive"));
    }
}
