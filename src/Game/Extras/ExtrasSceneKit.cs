using System.Numerics;
using Engine;
using Engine.UI;

namespace Delvrun.Extras;

/// <summary>The pieces every extra scene has: the sun, the main camera, a HUD canvas with a title and hints, the Esc card.</summary>
internal static class ExtrasSceneKit
{
    public static DirectionalLight Sun(Scene scene, Vector3 euler, float intensity = 0.85f, Vector4? ambient = null)
    {
        var sun = scene.CreateObject("Sun");
        sun.Transform.EulerAngles = euler;
        var light = sun.AddComponent<DirectionalLight>();
        light.Intensity = intensity;
        light.Ambient = ambient ?? new Vector4(0.5f, 0.54f, 0.62f, 1f);
        return light;
    }

    public static Camera MainCamera(Scene scene, Vector3 position, Vector4 sky, float far = 200f, float fov = 60f, Transform? parent = null)
    {
        var so = parent != null ? new SceneObject("Main Camera", parent) : scene.CreateObject("Main Camera");
        so.Transform.LocalPosition = position;
        var cam = so.AddComponent<Camera>();
        cam.BackgroundColor = sky;
        cam.FarClip = far;
        cam.FieldOfView = fov;
        return cam;
    }

    /// <summary>The HUD canvas with the scene's title at the top and a line of hints at the bottom.</summary>
    public static Canvas Hud(Scene scene, string title, string hints)
    {
        var canvas = UiObjects.Canvas(scene, "HUD", UiLayers.Hud);
        var label = UiObjects.Label(canvas.Transform, "Title", title, new Vector2(0.5f, 1), new Vector2(0, -34), new Vector2(900, 56), 40);
        label.Color = FlowUi.Cream;
        var hint = UiObjects.Label(canvas.Transform, "Hints", hints, new Vector2(0.5f, 0), new Vector2(0, 26), new Vector2(1240, 40), 22);
        hint.Color = new Vector4(1, 1, 1, 0.92f);
        return canvas;
    }

    /// <summary>What every extra scene adds last: the Esc card over the given controls and the overlay hider.</summary>
    public static ExtrasPauseCard Finish(Scene scene, string title, params Behaviour[] controls)
    {
        var card = ExtrasPauseCard.Build(scene, title);
        card.controls.AddRange(controls);
        var tools = scene.CreateObject("Extras Tools");
        tools.AddComponent<PersistentUiHider>();
        return card;
    }
}
