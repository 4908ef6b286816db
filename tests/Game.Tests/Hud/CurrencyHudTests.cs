/*
 * Drives a CurrencyHUD through the coin currency of an EconomyScene and reads back its text, its
 * active state and its pop trigger. Hud() builds the component on a shared canvas; tests then
 * change the coins or call AnimateChange, and step the scene to let a timed count run. xUnit makes
 * a new instance of the class for each test, so the scene and its coins start afresh, and Dispose
 * releases them. The currency may be changed before Hud() is called, which gives the HUD a
 * starting amount.
 */
using System.Numerics;
using Delvrun;
using Delvrun.CoinUI;
using Engine;
using Engine.UI;
using Game.Tests.Economy;

namespace Game.Tests.Hud;

public sealed class CurrencyHudTests : IDisposable
{
    private readonly EconomyScene s = new();
    private readonly Canvas canvas;

    public CurrencyHudTests() => canvas = UiObjects.Canvas(s.Scene);

    public void Dispose() => s.Dispose();

    private CurrencyHUD Hud(float animationTime = 1f, bool hide = true)
    {
        var root = UiObjects.Element(canvas.Transform, "CoinsHud", new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(240, 64));
        // The root stays inactive until every field is filled, so the HUD first becomes active
        // with its currency, icon, text and animator in place.
        root.SceneObject.SetActive(false);
        var hud = root.SceneObject.AddComponent<CurrencyHUD>();
        hud.currency = s.Coins;
        hud.image = UiObjects.Image(root.Transform, "Icon", new Vector2(0, 0.5f), Vector2.Zero, new Vector2(56, 56));
        hud.currencyText = UiObjects.Label(root.Transform, "Amount", "", new Vector2(1, 0.5f), Vector2.Zero, new Vector2(160, 56));
        hud.coinPopupAnimator = root.SceneObject.AddComponent<Animator>();
        hud.animationTime = animationTime;
        hud.hideWhenEmptyCurrency = hide;
        root.SceneObject.SetActive(true);
        return hud;
    }

    private static string Shown(CurrencyHUD hud) => hud.currencyText!.Text;

    [Fact]
    public void A_hud_registers_its_icon_as_the_anchor_and_shows_the_icon()
    {
        s.Coins.icon = new Texture("coin", 4, 4);
        var hud = Hud();
        Assert.Same(hud.image!.Transform, s.Coins.UITransform);
        Assert.Equal("coin", hud.image.Sprite!.Texture.Name);
    }

    [Fact]
    public void An_empty_hud_is_hidden_from_its_first_frame_reappears_at_once_on_a_gain_and_hides_again_at_zero()
    {
        var hud = Hud();
        s.Step();
        Assert.False(hud.SceneObject.ActiveSelf);

        // No frame passes between the gain and the checks: a hidden HUD must show itself and the
        // full amount inside the change itself, even though the count time is 1 s.
        s.Coins.Gain(5);
        Assert.True(hud.SceneObject.ActiveSelf);
        Assert.Equal("5", Shown(hud));

        s.Coins.Spent(5);
        s.StepFor(1.1f);
        Assert.False(hud.SceneObject.ActiveSelf);
        Assert.Equal("0", Shown(hud));
    }

    [Fact]
    public void A_count_from_0_to_10_shows_whole_truncated_numbers_rising_and_ends_on_10()
    {
        var hud = Hud(hide: false);
        s.Step();
        hud.AnimateChange(0, 10, 1f);
        var shown = new List<int>();
        // Each text is read before the step, so index i holds what shows i frames after
        // AnimateChange. Index 0 therefore proves that the start is written at once, and the index
        // of the first 10 times the frame length gives the duration. Because fractions are cut
        // off, 10 can appear only when the count ends.
        for (var i = 0; i < 120; i++)
        {
            shown.Add(int.Parse(Shown(hud)));
            s.Step();
        }
        Assert.Equal(0, shown[0]);
        Assert.Equal(10, shown[^1]);
        Assert.Equal(shown.Order(), shown);
        Assert.Equal(Enumerable.Range(0, 11), shown.Distinct());
        Assert.InRange(shown.IndexOf(10) * EconomyScene.Frame, 0.99f, 1.03f);
    }

    [Fact]
    public void Counting_follows_each_change_increases_are_reported_and_every_change_pops()
    {
        s.Coins.Gain(10);
        var hud = Hud();
        var adds = new List<int>();
        hud.OnCurrencyAdd += adds.Add;
        s.Step();
        Assert.Equal("10", Shown(hud));

        s.Coins.Gain(20);
        s.StepFor(0.5f);
        // Halfway through the 1 s count from 10 to 30 the value is near 20, give or take 3.
        Assert.InRange(int.Parse(Shown(hud)), 17, 23);
        Assert.True(hud.coinPopupAnimator!.IsTriggerSet(CurrencyHUD.PopTrigger));
        s.Coins.Spent(4); // restarts the count from the change's old amount
        Assert.Equal("30", Shown(hud));
        s.StepFor(1.1f);
        Assert.Equal("26", Shown(hud));
        // The first gain came before the HUD existed and the last change was a decrease, so the
        // gain of 20 is the one report.
        Assert.Equal([20], adds);
    }

    [Fact]
    public void A_count_after_one_stopped_halfway_or_one_ended_runs_from_its_own_start_for_its_own_time()
    {
        var hud = Hud(hide: false);
        s.Step();
        hud.AnimateChange(0, 100, 1f);
        s.StepFor(0.5f);
        hud.SceneObject.SetActive(false); // stops the count halfway
        hud.SceneObject.SetActive(true);
        s.Step();
        Assert.InRange(int.Parse(Shown(hud)), 40, 60);

        // One count rises and one falls, each with its own duration. Halfway, 200 to 210 must lie
        // in 203 to 207 and 300 to 290 in 293 to 297, which a leftover of the stopped count or a
        // wrong clock would miss. The extra half second at the end shows that nothing overwrites
        // the final value.
        foreach (var (from, to, time) in new[] { (200, 210, 0.5f), (300, 290, 2f) })
        {
            hud.AnimateChange(from, to, time);
            Assert.Equal(from.ToString(), Shown(hud));
            s.StepFor(time * 0.5f);
            Assert.InRange(int.Parse(Shown(hud)), Math.Min(from, to) + 3, Math.Max(from, to) - 3);
            s.StepFor(time * 0.5f + 2 * EconomyScene.Frame);
            Assert.Equal(to.ToString(), Shown(hud));
            s.StepFor(0.5f);
            Assert.Equal(to.ToString(), Shown(hud));
        }
    }

    [Fact]
    public void Without_counting_every_change_is_written_at_once_and_still_pops()
    {
        s.Coins.Gain(3);
        var hud = Hud(animationTime: 0);
        var adds = 0;
        hud.OnCurrencyAdd += _ => adds++;
        s.Step();
        // Clears a pop left over from start-up, so the check below can pass only through the gain
        // of 4.
        hud.coinPopupAnimator!.ResetTrigger(CurrencyHUD.PopTrigger);
        s.Coins.Gain(4);
        Assert.Equal("7", Shown(hud));
        Assert.True(hud.coinPopupAnimator.IsTriggerSet(CurrencyHUD.PopTrigger));
        Assert.Equal(0, adds);
    }

    [Fact]
    public void A_hud_that_does_not_hide_shows_zero_and_negatives()
    {
        var hud = Hud(animationTime: 0, hide: false);
        s.Step();
        Assert.True(hud.SceneObject.ActiveSelf);
        Assert.Equal("0", Shown(hud));
        s.Coins.Spent(3);
        Assert.Equal("-3", Shown(hud));
    }

    [Fact]
    public void A_destroyed_hud_stops_listening()
    {
        var hud = Hud(animationTime: 0);
        s.Step();
        hud.SceneObject.Destroy();
        s.Step();
        s.Coins.Gain(9);
        Assert.Equal("0", Shown(hud));
        Assert.Null(s.Coins.UITransform);
    }
}
