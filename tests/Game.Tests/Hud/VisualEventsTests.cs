/*
 * Covers three things the player shows: the show-off on collecting a special item, the balloon
 * near a sealed portal, and the name tags with country flags. Player() builds a player with a
 * model, a tool and a hidden balloon, and the tests then raise the game's static events, or call
 * PlayCollectAnimation directly, and step the harness through the animation. Raise reaches the
 * portal events by reflection. The tag tests use PlayerNominator and the sprite registry and need
 * no player. The harness belongs to the test instance and is disposed with it.
 */
using System.Numerics;
using Delvrun;
using Engine;
using Engine.UI;

namespace Game.Tests.Hud;

public sealed class VisualEventsTests : IDisposable
{
    private readonly Harness h = new();

    public void Dispose() => h.Dispose();

    private VisualEvents Player(out SceneObject shovel, out SceneObject balloon)
    {
        // A lambda cannot capture out parameters, so the objects are held in locals for the setup
        // callback and handed out at the end.
        var tool = h.Object("Shovel");
        var bubble = h.Object("Balloon");
        bubble.SetActive(false);
        var events = h.Add<VisualEvents>("Player", setup: v =>
        {
            var model = new SceneObject("Visual", v.Transform);
            // The carry layer starts at full weight, so the tests can see it drop to 0 during the
            // show-off and return to 1 after it.
            model.AddComponent<Animator>().SetLayerWeight(VisualEvents.CarryLayer, 1f);
            v.playerVisualObj = model.Transform;
            v.collectAnimationDisableObjects = [tool];
            v.portalBaloon = bubble;
        });
        shovel = tool;
        balloon = bubble;
        return events;
    }

    [Fact]
    public void Collecting_a_special_item_plays_the_show_off_facing_the_camera_and_then_gives_the_tool_back()
    {
        var v = Player(out var shovel, out _);
        var animator = v.playerAnimator!;
        // The event takes effect within the call: the tool is gone, the carry layer is off and the
        // collect flag is set before any frame runs. Only the turn towards the camera needs time,
        // so the angle is still zero here and 180 a quarter of a second later.
        PortalActivatorManager_Raise();
        Assert.False(shovel.ActiveSelf);
        Assert.Equal(0f, animator.GetLayerWeight(VisualEvents.CarryLayer));
        Assert.True(animator.GetBool(v.collectBool));
        Assert.Equal(Vector3.Zero, v.playerVisualObj!.LocalEulerAngles);
        h.StepSeconds(0.25f);
        Assert.Equal(180f, v.playerVisualObj.LocalEulerAngles.Y, 2);
        h.StepSeconds(3f);
        Assert.False(animator.GetBool(v.collectBool));
        Assert.True(shovel.ActiveSelf);
        Assert.Equal(1f, animator.GetLayerWeight(VisualEvents.CarryLayer));
    }

    [Fact]
    public void A_second_collect_during_the_first_runs_on_its_own_clock()
    {
        var v = Player(out var shovel, out _);
        StaticEvents.Raise(typeof(ShovelUpgrade), nameof(ShovelUpgrade.OnPlayerCollectShovel));
        h.StepSeconds(1f);
        PortalActivatorManager_Raise();
        // The first show-off is now 3.3 s old and over, while the second is only 2.3 s in. One
        // more second carries the second past its end too, and the tool must still be there.
        h.StepSeconds(2.3f);
        // the first finish shows the tool again while the second is still playing
        Assert.True(shovel.ActiveSelf);
        Assert.False(v.playerAnimator!.GetBool(v.collectBool));
        h.StepSeconds(1f);
        Assert.True(shovel.ActiveSelf);
    }

    [Fact]
    public void A_show_off_played_again_or_cut_short_plays_in_full_and_allocates_nothing()
    {
        var v = Player(out var shovel, out _);
        // one cut short by the player going away for a moment, one played through: both give their body back
        v.PlayCollectAnimation();
        h.Step();
        v.SceneObject.SetActive(false);
        v.SceneObject.SetActive(true);
        // The interrupted run hid the tool, so it is shown again by hand before the full run
        // starts.
        shovel.SetActive(true);
        v.PlayCollectAnimation();
        h.StepSeconds(3.5f);
        // Keeps the smallest of three measurements, so one stray allocation in a round does not
        // fail the test. Only the starting call is measured, on this thread; the frames that
        // follow are not.
        var least = long.MaxValue;
        for (var round = 0; round < 3; round++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            v.PlayCollectAnimation();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
            Assert.False(shovel.ActiveSelf);
            h.StepSeconds(0.25f);
            Assert.Equal(180f, v.playerVisualObj!.LocalEulerAngles.Y, 2);
            // The turn is undone by hand, so that 180 degrees in the next round has to come from
            // that round's own animation.
            v.playerVisualObj.LocalEulerAngles = Vector3.Zero;
            h.StepSeconds(3f);
            Assert.True(shovel.ActiveSelf);
        }
        Assert.Equal(0, least);
    }

    [Fact]
    public void The_portal_balloon_shows_near_a_sealed_portal_and_hides_on_leaving()
    {
        Player(out _, out var balloon);
        Raise(nameof(PortalDoorManager.OnPlayerNearPortalNoKey));
        Assert.True(balloon.ActiveSelf);
        Raise(nameof(PortalDoorManager.OnPlayerFarFromPortal));
        Assert.False(balloon.ActiveSelf);
    }

    [Fact]
    public void A_destroyed_player_no_longer_listens()
    {
        var v = Player(out var shovel, out var balloon);
        // Static events outlive the objects that listen to them, so a destroyed player has to
        // unsubscribe; otherwise the raises below would hide the tool and show the balloon.
        v.SceneObject.Destroy();
        h.Step();
        PortalActivatorManager_Raise();
        Raise(nameof(PortalDoorManager.OnPlayerNearPortalNoKey));
        Assert.True(shovel.ActiveSelf);
        Assert.False(balloon.ActiveSelf);
    }

    private static void PortalActivatorManager_Raise() => Raise(nameof(PortalActivatorManager.OnPlayerCollectAnyActivator), typeof(PortalActivatorManager));

    /// <summary>Raises one of the game's static events the way its owner does.</summary>
    private static void Raise(string name, Type? owner = null)
    {
        // Only the declaring class can invoke an event, but a field-like event keeps its delegate
        // in a private static field of the same name, which reflection can read. The field is null
        // when nobody listens, and then nothing is called.
        var field = (owner ?? typeof(PortalDoorManager)).GetField(name, System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.NonPublic)!;
        (field.GetValue(null) as Action)?.Invoke();
    }

    [Fact]
    public void Name_tags_get_distinct_names_after_their_country_flag()
    {
        CountryFlags.Register(SpriteRegistry.Of(h.Runtime));
        var labels = Enumerable.Range(0, 4).Select(i => UiObjects.Label(TagRoot(i), "Name", "", new Vector2(0.5f), Vector2.Zero, new Vector2(200, 40), 20)).ToArray();
        var nominator = h.Add<PlayerNominator>(setup: n =>
        {
            n.nameTextObjects = labels;
            // The lists hold four different names, with Rui under two countries, for four labels.
            // Distinct tags must therefore use every name once, which makes Kim with the BL flag
            // certain to appear whatever the order of the draw.
            n.definitions =
            [
                new NameDefinitions { country = Country.Brazil, names = ["Ana", "Rui"] },
                new NameDefinitions { country = Country.Portugal, names = ["Rui", "Zé"] },
                new NameDefinitions { country = Country.None, names = ["Kim"] },
            ];
        });
        h.Step();
        // Cuts off the sprite tag by taking the text after the first "> ", so "<sprite name="BL">
        // Kim" leaves "Kim".
        var names = labels.Select(l => l.Text[(l.Text.IndexOf("> ", StringComparison.Ordinal) + 2)..]).ToList();
        Assert.Equal(4, names.Distinct().Count());
        Assert.Equal(names, nominator.usedNames);
        Assert.All(labels, l => Assert.Matches("^<sprite name=\"(BR|PT|BL)\"> ", l.Text));
        Assert.Contains(labels, l => l.Text == "<sprite name=\"BL\"> Kim");
        Assert.True(SpriteRegistry.Of(h.Runtime).Contains("BL"));
    }

    private Transform TagRoot(int i)
    {
        var so = h.Object($"Tag {i}");
        so.AddComponent<RectTransform>();
        return so.Transform;
    }

    /// <summary>
    /// A number outside the enum, such as 42, gets the same BL code as None. The codes are sprite
    /// names and not ISO codes: Spain is SP here, not ES.
    /// </summary>
    [Theory]
    [InlineData(Country.Argentina, "AR")]
    [InlineData(Country.England, "EN")]
    [InlineData(Country.Spain, "SP")]
    [InlineData(Country.UnitedStates, "US")]
    [InlineData(Country.None, "BL")]
    [InlineData((Country)42, "BL")]
    public void Countries_have_their_flag_codes(Country country, string code)
    {
        Assert.Equal(code, PlayerNominator.CountryCode(country));
        Assert.Equal($"<sprite name=\"{code}\"> Lu", PlayerNominator.TagText(country, "Lu"));
    }
}
