/*
 * Checks the lists and events that RenderWorld keeps for a runtime, and which camera and light
 * count as the main ones. The first test records static renderer events as short strings, so that
 * one comparison covers both their kind and their order. The second switches components and
 * objects off and reads the choice again at once, without stepping the scene.
 */
using Engine;
using Engine.Tests.Core;

namespace Engine.Tests.Rendering;

public class RenderWorldTests
{
    [Fact]
    public void Static_renderers_are_reported_as_they_appear_change_and_disappear()
    {
        using var s = new TestScene();
        var world = RenderWorld.Of(s.Runtime);
        var events = new List<string>();
        world.StaticAdded += r => events.Add("+" + r.Name);
        world.StaticRemoved += r => events.Add("-" + r.Name);
        world.StaticChanged += r => events.Add("~" + r.Name);

        var cube = PrimitiveMeshes.CreateObject(PrimitiveType.Cube, s.Scene, name: "Dirt");
        var renderer = cube.GetComponent<MeshRenderer>()!;
        Assert.Contains(renderer, world.Renderers);
        // Turning static on moves the renderer from one list to the other and raises the first
        // "+". The new material then gives "~", hiding and showing give "-" and "+", and
        // destruction gives the last "-".
        renderer.Static = true;
        Assert.DoesNotContain(renderer, world.Renderers);
        Assert.Contains(renderer, world.StaticRenderers);
        renderer.Material = new Material("Gold");
        cube.SetActive(false);
        cube.SetActive(true);
        cube.Destroy();
        s.Step();
        Assert.Equal(["+Dirt", "~Dirt", "-Dirt", "+Dirt", "-Dirt"], events);
        Assert.Empty(world.StaticRenderers);
    }

    [Fact]
    public void The_main_camera_and_light_are_the_enabled_ones()
    {
        using var s = new TestScene();
        var world = RenderWorld.Of(s.Runtime);
        var a = s.Object("A").AddComponent<Camera>();
        var b = s.Object("B").AddComponent<Camera>();
        // The greater depth wins while both cameras are enabled; disabling that one must fall back
        // to A.
        b.Depth = 1;
        Assert.Same(b, Camera.MainOf(s.Runtime));
        b.Enabled = false;
        Assert.Same(a, Camera.MainOf(s.Runtime));
        var sun = s.Object("Sun").AddComponent<DirectionalLight>();
        Assert.Same(sun, world.MainLight);
        // Here the object is switched off, not the component, and the light must drop out all the
        // same.
        sun.SceneObject.SetActive(false);
        Assert.Null(world.MainLight);
    }
}
