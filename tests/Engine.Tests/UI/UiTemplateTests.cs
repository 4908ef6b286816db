/*
 * Checks two promises of the UI around user callbacks: a button copied from a template carries the
 * template's listeners but gets a list of its own, and an exception in one pointer handler does
 * not stop the others. Both tests click through a UiHarness and look at what the listeners
 * recorded.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class UiTemplateTests
{
    [Fact]
    public void A_copied_button_clicks_on_its_own_and_keeps_its_own_listeners()
    {
        using var ui = new UiHarness();
        var template = SceneObject.CreateTemplate("Row Button");
        template.AddComponent<RectTransform>().Place(Vector2.Zero, Vector2.Zero, new Vector2(100, 100));
        template.AddComponent<Image>();
        var original = template.AddComponent<Button>();
        var log = new List<string>();
        original.OnClick.AddListener(() => log.Add("template listener"));

        // Instantiating by the Button returns the Button of the copy, placed under the canvas. The
        // listener added before this point comes along; one added to the copy later must not reach
        // the template.
        var copy = Templates.Instantiate(original, ui.Scene.Scene, ui.Root);
        copy.RectTransform.AnchoredPosition = new Vector2(200, 200);
        copy.OnClick.AddListener(() => log.Add("copy listener"));
        ui.Step();
        ui.Click(new Vector2(250, 250));

        Assert.Equal(["template listener", "copy listener"], log);
        // A count of 2 here would mean that the copy and the template share one list.
        Assert.Equal(1, original.OnClick.ListenerCount);
    }

    private sealed class Thrower : Behaviour, IPointerDownHandler
    {
        public void OnPointerDown(PointerEventData eventData) => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void A_handler_that_throws_is_logged_and_the_frame_goes_on()
    {
        using var ui = new UiHarness();
        var img = ui.Box("Bad", new Vector2(640, 360), new Vector2(100, 100));
        // Thrower sits on the same object as the button, so one press reaches both, and the button
        // must still complete its click.
        img.SceneObject.AddComponent<Thrower>();
        var button = img.SceneObject.AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // Taken before the click and read after it: the collection fills as failures are reported.
        var failures = TestSupport.HookWatch.Expect(ui.Runtime);
        ui.Step();
        ui.Click(new Vector2(640, 360));

        Assert.Equal(1, clicks);
        Assert.True(ui.Runtime.Log.ErrorCount >= 1);
        Assert.NotEmpty(failures);
        Assert.All(failures, f => Assert.IsType<Thrower>(f.Component));
    }
}
