using System.Numerics;
using Engine.Tests.Core;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A test scene with one canvas at the reference resolution and a scripted mouse and touch screen.</summary>
internal sealed class UiHarness : IDisposable
{
    public UiHarness(int width = 1280, int height = 720)
    {
        Scene.Runtime.Screen.Width = width;
        Scene.Runtime.Screen.Height = height;
        Events = EventSystem.Of(Scene.Runtime);
        Canvas = UiObjects.Canvas(Scene.Scene);
    }

    public TestScene Scene { get; } = new();
    public Canvas Canvas { get; }
    public EventSystem Events { get; }
    public EngineRuntime Runtime => Scene.Runtime;
    public ScriptedInput Input => Scene.Input;
    public Transform Root => Canvas.Transform;

    public Image Box(string name, Vector2 center, Vector2 size, Transform? parent = null)
    {
        var img = UiObjects.Image(parent ?? Root, name, new Vector2(0, 0), center, size);
        img.RectTransform.Pivot = new Vector2(0.5f);
        img.RectTransform.AnchoredPosition = center;
        return img;
    }

    public void Step(int frames = 1) => Scene.Step(frames);

    public void Click(Vector2 at) => Click(at, at);

    /// <summary>Presses the left mouse button at one point and releases it at another, a frame each.</summary>
    public void Click(Vector2 down, Vector2 up)
    {
        Input.MoveMouse(down);
        Step();
        Input.SetMouseButton(0, true);
        Step();
        Input.MoveMouse(up);
        Step();
        Input.SetMouseButton(0, false);
        Step();
    }

    public void Dispose() => Scene.Dispose();
}
