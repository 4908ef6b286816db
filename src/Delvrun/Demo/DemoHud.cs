/*
 * Build creates the canvas and its widgets, then attaches this component and hands it the field
 * and the widgets that Update writes to. Each frame Update recounts the walls left in DemoField
 * and subtracts them from its first count, so digging needs no notification. The returned
 * component also carries the joystick, which DemoScene passes on to the mover.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Delvrun.App.Demo;

/// <summary>
/// The demo's screen overlay: a coin counter that counts the walls dug, a bar that fills as a tenth of the walls is dug, a hint,
/// a price label floating over the sparkles and the floating joystick.
/// </summary>
public sealed class DemoHud : Behaviour
{
    /// <summary>
    /// Stays -1 until the first Update with a field, whose wall count becomes the baseline; the
    /// walls must be placed before then.
    /// </summary>
    private int total = -1;
    /// <summary>
    /// Starting at -1 makes the first count of 0 dug differ, so the label is written once at the
    /// start.
    /// </summary>
    private int shown = -1;

    public DemoField? Field { get; set; }
    public Label? Counter { get; set; }
    public Slider? Progress { get; set; }
    public Joystick? Stick { get; set; }

    public static DemoHud Build(Scene scene, DemoField field, Vector3 pricePoint)
    {
        var registry = SpriteRegistry.Of(scene.Runtime);
        var coin = SpriteFactory.Coin(128, "COIN");
        // The price label further down refers to this sprite by the name COIN in its text tag.
        registry.Register(coin);
        var canvas = UiObjects.Canvas(scene, "HUD");
        var root = canvas.Transform;

        var pill = UiObjects.Image(root, "Coins", new Vector2(0, 1), new Vector2(24, -20), new Vector2(240, 66), SpriteFactory.RoundedRect(30), new Vector4(0.13f, 0.12f, 0.25f, 0.85f));
        var icon = UiObjects.Image(pill.Transform, "Icon", new Vector2(0, 0.5f), new Vector2(-10, 0), new Vector2(86, 86), coin);
        icon.RectTransform.Pivot = new Vector2(0, 0.5f);
        var counter = UiObjects.Label(pill.Transform, "Amount", "0", new Vector2(0, 0.5f), new Vector2(88, 0), new Vector2(140, 60), 40);
        counter.RectTransform.Pivot = new Vector2(0, 0.5f);
        counter.Alignment = TextAnchor.MiddleLeft;
        counter.Color = UiColor.Hex("#FFE066");

        UiObjects.Label(root, "Title", "DIG <color=#FFD23F>DEMO</color>", new Vector2(0.5f, 1), new Vector2(0, -44), new Vector2(500, 60), 44);
        var bar = UiObjects.Slider(root, "Progress", new Vector2(0.5f, 1), new Vector2(0, -100), new Vector2(480, 30), UiColor.Hex("#5BE35B"), handle: false);

        UiObjects.Label(root, "Hint", "Drag, or use <b>WASD</b>, to dig through the walls", new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(900, 50), 30);

        var price = UiObjects.Label(root, "Price", "<sprite name=\"COIN\"> 100", new Vector2(0.5f), Vector2.Zero, new Vector2(220, 60), 42);
        var anchor = price.SceneObject.AddComponent<WorldAnchor>();
        anchor.WorldPosition = pricePoint;

        var stick = UiObjects.Joystick(root);
        var hud = canvas.SceneObject.AddComponent<DemoHud>();
        hud.Field = field;
        hud.Counter = counter;
        hud.Progress = bar;
        hud.Stick = stick;
        return hud;
    }

    protected override void Update()
    {
        if (Field == null) return;
        var walls = 0;
        // Counts the lower cubes only, so a stack of two is one wall. Dig sets the entry to null,
        // which is what lowers the count.
        foreach (var w in Field.Walls) if (w != null) walls++;
        if (total < 0) total = walls;
        var dug = total - walls;
        if (dug != shown && Counter != null) Counter.Text = dug.ToString(System.Globalization.CultureInfo.InvariantCulture);
        shown = dug;
        // With 900 walls the bar is full at 90 dug and half full at 45. Below 10 walls the integer
        // division gives 0, so Max raises the divisor to 1.
        if (Progress != null && total > 0) Progress.Value = Math.Clamp(dug / (float)Math.Max(1, total / 10), 0, 1);
    }
}
