using System.Numerics;

namespace Engine.UI;

/// <summary>Shortcuts that build common UI elements in code: a canvas, panels, images, labels, buttons, sliders and the joystick.</summary>
public static class UiObjects
{
    public static Canvas Canvas(Scene scene, string name = "Canvas", int sortOrder = 0)
    {
        var so = scene.CreateObject(name);
        so.AddComponent<RectTransform>();
        var c = so.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        return c;
    }

    /// <summary>An empty element under a parent, anchored and pivoted at <paramref name="anchor"/> with a size.</summary>
    public static RectTransform Element(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var so = new SceneObject(name, parent);
        var rt = so.AddComponent<RectTransform>();
        rt.Place(anchor, position, size);
        return rt;
    }

    /// <summary>An element that fills its parent.</summary>
    public static RectTransform Stretched(Transform parent, string name)
    {
        var so = new SceneObject(name, parent);
        var rt = so.AddComponent<RectTransform>();
        rt.Stretch();
        return rt;
    }

    public static Image Image(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Sprite? sprite = null, Vector4? color = null)
    {
        var rt = Element(parent, name, anchor, position, size);
        var img = rt.SceneObject.AddComponent<Image>();
        img.Sprite = sprite;
        img.Color = color ?? Vector4.One;
        if (sprite != null && sprite.Border != Vector4.Zero) img.Type = ImageType.Sliced;
        return img;
    }

    /// <summary>Bold white text with a dark outline and a soft shadow: readable over anything.</summary>
    public static Label Label(Transform parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size, float fontSize = 36)
    {
        var rt = Element(parent, name, anchor, position, size);
        var label = rt.SceneObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Bold = true;
        label.RaycastTarget = false;
        label.OutlineWidth = MathF.Max(1.5f, fontSize * 0.07f);
        label.OutlineColor = new Vector4(0.12f, 0.1f, 0.2f, 0.9f);
        label.ShadowOffset = new Vector2(0, -MathF.Max(2, fontSize * 0.08f));
        label.ShadowColor = new Vector4(0, 0, 0, 0.35f);
        return label;
    }

    public static Button Button(Transform parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size, Vector4 color, Sprite? sprite = null)
        => Button<Button>(parent, name, text, anchor, position, size, color, sprite);

    /// <summary>A button of a kind of its own (a <see cref="Engine.UI.Button"/> subclass), built like any other.</summary>
    public static T Button<T>(Transform parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size, Vector4 color, Sprite? sprite = null)
        where T : Button, new()
    {
        var img = Image(parent, name, anchor, position, size, sprite ?? SpriteFactory.RoundedRect(28), color);
        var button = img.SceneObject.AddComponent<T>();
        button.TargetGraphic = img;
        var label = Label(img.Transform, "Text", text, new Vector2(0.5f), Vector2.Zero, size, MathF.Min(44, size.Y * 0.45f));
        label.RectTransform.Stretch(10, 4, 10, 4);
        return button;
    }

    /// <summary>A horizontal bar with a rounded track, a fill and an optional round handle.</summary>
    public static Slider Slider(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector4 fillColor, bool handle = true)
    {
        var track = Image(parent, name, anchor, position, size, SpriteFactory.RoundedRect(32), new Vector4(0.1f, 0.1f, 0.2f, 0.6f));
        var slider = track.SceneObject.AddComponent<Slider>();
        var area = Stretched(track.Transform, "Fill Area");
        area.Stretch(4, 4, 4, 4);
        var fill = Image(area.Transform, "Fill", Vector2.Zero, Vector2.Zero, Vector2.Zero, SpriteFactory.RoundedRect(32), fillColor);
        fill.RaycastTarget = false;
        fill.RectTransform.AnchorMin = Vector2.Zero;
        fill.RectTransform.AnchorMax = Vector2.One;
        fill.RectTransform.Pivot = new Vector2(0.5f);
        fill.RectTransform.SizeDelta = Vector2.Zero;
        fill.RectTransform.AnchoredPosition = Vector2.Zero;
        slider.FillRect = fill.RectTransform;
        if (handle)
        {
            var handleArea = Stretched(track.Transform, "Handle Area");
            // the slider stretches the handle over the track's height: half the height more makes it a round 1.5 x 1.5
            var h = Image(handleArea.Transform, "Handle", new Vector2(0, 0.5f), Vector2.Zero, new Vector2(size.Y * 1.5f, size.Y * 0.5f), SpriteFactory.Circle(128), Vector4.One);
            h.RectTransform.Pivot = new Vector2(0.5f);
            h.RaycastTarget = false;
            slider.HandleRect = h.RectTransform;
            slider.TargetGraphic = h;
        }
        else
        {
            // a plain bar shows a value and takes no input
            slider.Interactable = false;
            slider.ColorTransitions = false;
        }
        slider.ApplyLayout();
        return slider;
    }

    /// <summary>A floating joystick answering in the lower part of its parent (the given fraction of its height).</summary>
    public static Joystick Joystick(Transform parent, float zoneHeight = 0.7f, string name = "Joystick")
    {
        var so = new SceneObject(name, parent);
        var rt = so.AddComponent<RectTransform>();
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = new Vector2(1, zoneHeight);
        rt.Pivot = new Vector2(0.5f);
        rt.SizeDelta = Vector2.Zero;
        rt.AnchoredPosition = Vector2.Zero;
        return so.AddComponent<Joystick>();
    }
}
