/*
 * Gives a test its own runtime with an empty scene loaded and scripted input connected, which the
 * test advances through Step and disposes when done.
 */
using Engine;

namespace Engine.Tests.Core;

/// <summary>A runtime with one empty scene, stepped at a fixed frame length.</summary>
internal sealed class TestScene : IDisposable
{
    public const float Frame = 1f / 60f;

    public TestScene()
    {
        Runtime = new EngineRuntime();
        Runtime.Scenes.Register("Test", 0, _ => { });
        Scene = Runtime.Scenes.LoadImmediately("Test");
        // Input is set by its property initializer, which runs before this constructor body, so it
        // already exists here.
        Runtime.Input.Source = Input;
    }

    public EngineRuntime Runtime { get; }
    public Scene Scene { get; }
    public ScriptedInput Input { get; } = new();

    public SceneObject Object(string name = "Object") => Scene.CreateObject(name);

    public void Step(int frames = 1, float frame = Frame)
    {
        for (var i = 0; i < frames; i++) Runtime.Step(frame);
    }

    public void Dispose() => Runtime.Dispose();
}
