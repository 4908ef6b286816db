/*
 * Checks the in-game debug tools: a console that lists log messages, and a canvas with buttons for
 * the frame rate panel and the saved preferences. Each test builds its tool on an inactive object,
 * fills in the fields and then activates it. Messages come from the runtime's log, and mouse input
 * from a scripted source that takes effect as the runtime is stepped.
 */
using System.Numerics;
using Corvane.ZuntUtils;
using Engine;
using Engine.UI;

namespace Game.Tests.Utils;

public class DebugToolTests : IDisposable
{
    private readonly EngineRuntime runtime;
    private readonly Scene scene;
    private readonly ScriptedInput input = new();

    public DebugToolTests()
    {
        runtime = new EngineRuntime();
        runtime.Input.Source = input;
        runtime.Scenes.Register("S", 0, _ => { });
        scene = runtime.Scenes.LoadImmediately("S");
    }

    public void Dispose() => runtime.Dispose();

    /// <summary>
    /// Builds a console with separate colours for the opaque and the transparent look, so a test
    /// can tell from the text which set is in use. The label starts with leftover text, which the
    /// console has to replace.
    /// </summary>
    private DebugConsole Console()
    {
        var so = scene.CreateObject("Console");
        so.SetActive(false);
        var console = so.AddComponent<DebugConsole>();
        console.logText = new SceneObject("Log", so.Transform).AddComponent<Label>();
        console.logText.Color = new Vector4(0.9f, 0.9f, 0.9f, 1);
        console.logText.Text = "left over";
        console.textCanvasGroup = so.AddComponent<CanvasGroup>();
        console.opaqueWarningColor = UiColor.Hex("#FFD166");
        console.transparentWarningColor = UiColor.Hex("#8A5A00");
        console.opaqueErrorColor = UiColor.Hex("#FF0000");
        console.transparentErrorColor = UiColor.Hex("#800000");
        so.SetActive(true);
        return console;
    }

    [Fact]
    public void The_console_shows_the_newest_message_first_with_coloured_warnings_and_errors()
    {
        var console = Console();
        runtime.Log.Info("A");
        runtime.Log.Warning("B");
        runtime.Log.Error("C");
        // The newest message comes first, and each one ends in the same line breaks. The size tag
        // belongs to errors and not to the newest line: a newest warning, in the next test, starts
        // without it.
        Assert.Equal("<size=45><b><color=#FF0000>E:C</color></b></size>\r\n\n<b><color=#FFD166>W:B</color></b>\r\n\nA\r\n\n", console.logText!.Text);
    }

    [Fact]
    public void Switching_to_transparent_and_back_swaps_the_line_colours_and_the_text_input()
    {
        var console = Console();
        runtime.Log.Warning("before");
        console.ChangeAlpha();
        // The line was logged before the switch, so changing the look must also recolour text
        // already written.
        Assert.Contains("#8A5A00>W:before", console.Text);
        Assert.False(console.textCanvasGroup!.BlocksRaycasts);
        Assert.Equal(new Vector4(0, 0, 0, 1), console.logText!.Color);

        runtime.Log.Warning("while transparent");
        Assert.StartsWith("<b><color=#8A5A00>W:while transparent", console.Text);

        console.ChangeAlpha();
        Assert.DoesNotContain("8A5A00", console.Text);
        Assert.Contains("#FFD166>W:while transparent", console.Text);
        Assert.True(console.textCanvasGroup.Interactable);
        // The label gets back the colour it had before the switch, not a fixed one.
        Assert.Equal(new Vector4(0.9f, 0.9f, 0.9f, 1), console.logText.Color);
    }

    [Fact]
    public void Copy_toggle_and_drag_do_what_their_buttons_say()
    {
        var console = Console();
        runtime.Log.Info("copy me");
        console.CopyLog();
        Assert.Equal("copy me\r\n\n", runtime.Application.Clipboard);

        console.toggleable = new SceneObject("Body", console.Transform);
        console.ToggleConsole();
        Assert.False(console.toggleable.ActiveSelf);
        console.ToggleConsole();
        Assert.True(console.toggleable.ActiveSelf);

        var panel = new SceneObject("Panel", scene);
        panel.Transform.Position = new Vector3(100, 200, 0);
        console.consolePanel = panel.Transform;
        input.MoveMouse(new Vector2(110, 190));
        input.SetMouseButton(0, true);
        runtime.Step(0.02f);
        // The panel is grabbed at an offset of (-10, 10) from the mouse: (100, 200) against (110,
        // 190). With the mouse at (150, 250) it must therefore land on (140, 260). Drag is called
        // once, while the button is down, and the next step moves the panel.
        console.Drag();
        input.MoveMouse(new Vector2(150, 250));
        runtime.Step(0.02f);
        Assert.Equal(new Vector3(140, 260, 0), panel.Transform.Position);
        // Releasing the button ends the drag on the next step, with no further call to the
        // console.
        input.SetMouseButton(0, false);
        runtime.Step(0.02f);
        Assert.False(console.dragIsActive);
    }

    [Fact]
    public void The_debug_canvas_starts_hidden_and_its_buttons_toggle_the_fps_panel_and_clear_the_store()
    {
        var so = scene.CreateObject("Debug");
        so.SetActive(false);
        var canvas = so.AddComponent<DebugCanvas>();
        canvas.togglePanel = new SceneObject("Toggle", so.Transform).AddComponent<Button>();
        canvas.clearPrefs = new SceneObject("Clear", so.Transform).AddComponent<Button>();
        canvas.versionNumber = new SceneObject("Version", so.Transform).AddComponent<Label>();
        canvas.fpsPanel = scene.CreateObject("Fps");
        so.SetActive(true);
        runtime.Step(0.02f);
        // The canvas hides itself in its first step, so the test has to activate it again before
        // using the buttons.
        Assert.False(so.ActiveSelf);

        so.SetActive(true);
        canvas.Setup();
        // Setup runs twice on purpose: had each call added another handler, one press would toggle
        // the panel twice and leave it active.
        canvas.Setup();
        canvas.togglePanel.Press();
        Assert.False(canvas.fpsPanel.ActiveSelf);
        runtime.Preferences.SetInt("x", 1);
        canvas.clearPrefs.Press();
        Assert.Equal(0, runtime.Preferences.Count);
        Assert.Equal("v" + runtime.Application.Version, canvas.versionNumber.Text);
    }
}
