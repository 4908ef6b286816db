/*
 * Checks when an outlined label may be drawn from a stored picture, by asking LabelImages.Decide
 * frame by frame. The constructor builds a real label in a small scene, Look captures its present
 * appearance, and Draw passes that to Decide and records a picture when told to render. An
 * unchanged look goes through Direct, Render and then Picture; most tests break that sequence at
 * some point and check where it resumes.
 */
using System.Numerics;
using Engine.Raylib.Ui;
using Engine.UI;

namespace Engine.Raylib.Tests;

/// <summary>
/// An outlined label is drawn from its picture only while it looks as it did when the picture was made: any change
/// to what its pixels depend on draws it copy by copy again, and it is pictured anew once it holds still.
/// </summary>
public sealed class LabelImagesTests : IDisposable
{
    private readonly EngineRuntime runtime = new();
    private readonly Label label;

    public LabelImagesTests()
    {
        // The scene has to be registered before it can be loaded by name.
        runtime.Scenes.Register("Test", 0, _ => { });
        var scene = runtime.Scenes.LoadImmediately("Test");
        var canvas = UiObjects.Canvas(scene);
        label = UiObjects.Label(canvas.Transform, "Coins", "120", new Vector2(0.5f), Vector2.Zero, new Vector2(300, 80), 40);
        label.OutlineWidth = 4;
    }

    public void Dispose() => runtime.Dispose();

    /// <summary>
    /// The fractions .25 and .5 matter: the movement test keeps them for a whole-pixel move and
    /// changes one for a fractional move.
    /// </summary>
    private static readonly Matrix4x4 At = Matrix4x4.CreateTranslation(100.25f, 300.5f, 0);

    private LabelLook Look(Matrix4x4? m = null, float alpha = 1) => LabelLook.Of(label, m ?? At, 720, 4, Vector2.Zero, alpha);

    /// <summary>Draws the label once as the painter would, noting a picture where it makes one.</summary>
    private static LabelImages.Use Draw(LabelImages images, LabelImages.Entry e, LabelLook look)
    {
        // Recording the look after Render is what lets the next equal look be answered with
        // Picture.
        var use = LabelImages.Decide(e, look);
        if (use == LabelImages.Use.Render) images.Pictured(e, look);
        return use;
    }

    /// <summary>
    /// The rows are static while each test has its own label, so they hold actions that are handed
    /// the label later.
    /// </summary>
    public static TheoryData<string, Action<Label>> Changes => new()
    {
        { "text", l => l.SetNumber(121) },
        { "font size", l => l.FontSize = 44 },
        { "colour", l => l.Color = new Vector4(1, 0.8f, 0, 1) },
        { "outline colour", l => l.OutlineColor = new Vector4(0.2f, 0, 0, 1) },
        { "rectangle", l => l.RectTransform.SizeDelta = new Vector2(320, 80) },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_draws_copy_by_copy_then_a_new_picture_once_it_holds(string what, Action<Label> change)
    {
        using var images = new LabelImages();
        var e = images.For(label);
        Assert.Equal(LabelImages.Use.Direct, Draw(images, e, Look()));
        Assert.Equal(LabelImages.Use.Render, Draw(images, e, Look()));
        Assert.Equal(LabelImages.Use.Picture, Draw(images, e, Look()));

        change(label);
        // Checked before drawing, so that a property missing from the comparison is reported by
        // name.
        Assert.True(Look() != e.Pictured, what);
        Assert.Equal(LabelImages.Use.Direct, Draw(images, e, Look()));
        Assert.Equal(LabelImages.Use.Render, Draw(images, e, Look()));
        Assert.Equal(LabelImages.Use.Picture, Draw(images, e, Look()));
        // One picture from before the change and one after it; the Direct and Picture draws add
        // none.
        Assert.Equal(2, images.Renders);
    }

    [Fact]
    public void A_label_that_changes_every_frame_is_never_pictured()
    {
        using var images = new LabelImages();
        var e = images.For(label);
        // Number and alpha both change on each pass, alpha from 1 down to 0.55, so no look repeats
        // the one before it.
        for (var i = 0; i < 10; i++)
        {
            label.SetNumber(i);
            Assert.Equal(LabelImages.Use.Direct, Draw(images, e, Look(alpha: 1 - i * 0.05f)));
        }
        Assert.Equal(0, images.Renders);
    }

    [Fact]
    public void A_picture_follows_its_label_by_whole_pixels_but_not_by_fractions()
    {
        using var images = new LabelImages();
        var e = images.For(label);
        Draw(images, e, Look());
        Draw(images, e, Look());
        // Moved by +40 and -50 pixels from the pictured place, with the same fractions. The next
        // line shifts x by a further quarter pixel, and the last scales the label without moving
        // its origin. Those two looks also differ from each other, so neither counts as holding
        // still.
        Assert.Equal(LabelImages.Use.Picture, Draw(images, e, Look(Matrix4x4.CreateTranslation(140.25f, 250.5f, 0))));
        Assert.Equal(LabelImages.Use.Direct, Draw(images, e, Look(Matrix4x4.CreateTranslation(140.5f, 250.5f, 0))));
        Assert.Equal(LabelImages.Use.Direct, Draw(images, e, Look(Matrix4x4.CreateScale(1.1f) * At)));
    }

    [Fact]
    public void A_look_too_large_for_a_picture_stays_copy_by_copy()
    {
        using var images = new LabelImages();
        var e = images.For(label);
        Draw(images, e, Look());
        // Refused just where the next equal look would have answered Render. The refusal holds for
        // this look only: the new number below is pictured on its second draw.
        LabelImages.Refuse(e, Look());
        for (var i = 0; i < 3; i++) Assert.Equal(LabelImages.Use.Direct, Draw(images, e, Look()));
        label.SetNumber(5);
        Draw(images, e, Look());
        Assert.Equal(LabelImages.Use.Render, Draw(images, e, Look()));
    }
}
