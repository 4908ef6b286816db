using System.Numerics;
using Engine;

namespace Engine.Tests.Physics;

/// <summary>
/// Colliders a load in frames enables make their shapes only once its behaviours have started: one hidden again by a
/// Start (a locked tile's pieces) never builds one, the rest are in the world when the scene is ready, and a query
/// made meanwhile already finds them.
/// </summary>
public sealed class HeldJoinTests
{
    /// <summary>Hides an object in its Start.</summary>
    private sealed class Hider : Behaviour
    {
        public SceneObject? target;

        protected internal override void Start() => target?.SetActive(false);
    }

    /// <summary>Casts a ray down at the origin in its Start.</summary>
    private sealed class Asker : Behaviour
    {
        public string? hit;

        protected internal override void Start() =>
            hit = Runtime.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out var h, 10) ? h.Collider.Name : "nothing";
    }

    private static IEnumerable<float> Build(Scene scene, bool ask)
    {
        var cubes = new SceneObject[30];
        for (var i = 0; i < cubes.Length; i++)
        {
            cubes[i] = scene.CreateObject("Cube " + i);
            cubes[i].Transform.Position = new Vector3(i * 2, 0, 0);
            cubes[i].AddComponent<BoxCollider>();
            yield return i / 40f;
        }
        // hides every third cube, all but the first, before the asker asks
        for (var i = 3; i < cubes.Length; i += 3) scene.CreateObject("Hider " + i).AddComponent<Hider>().target = cubes[i];
        if (ask) scene.CreateObject("Asker").AddComponent<Asker>();
        yield return 1f;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Colliders_hidden_before_the_scene_is_ready_never_build_a_shape_and_the_rest_are_in_place(bool ask)
    {
        using var s = new PhysicsScene();
        s.Runtime.Scenes.LoadStepsPerFrame = 4;
        s.Runtime.Scenes.Register("Row", -1, scene => Build(scene, ask));
        var op = s.Runtime.Scenes.LoadSceneAsync("Row")!;
        var frames = 0;
        var heldWhileStarting = false;
        while (!op.IsDone && frames++ < 200)
        {
            s.Run();
            heldWhileStarting |= !op.IsDone && s.Physics.HeldJoinCount > 0 && op.Progress > 0.9f;
        }
        Assert.True(op.IsDone);
        Assert.False(s.Physics.HoldJoins);
        Assert.Equal(0, s.Physics.HeldJoinCount);
        // shapes still waited while the scene started
        Assert.True(heldWhileStarting);
        if (ask) Assert.Equal("Cube 0", s.Runtime.Scenes.FindObjectOfType<Asker>()!.hit);

        var colliders = s.Runtime.Scenes.FindObjectsOfType<BoxCollider>(includeInactive: true);
        Assert.Equal(30 - 9, s.Physics.ColliderCount);
        foreach (var c in colliders)
        {
            var hidden = !c.SceneObject.ActiveSelf;
            // a hidden cube never had a shape, so it kept none for later
            Assert.Equal(hidden, c.shape == null && c.spareShape == null);
            var down = s.Physics.Raycast(c.Transform.Position + new Vector3(0, 5, 0), -Vector3.UnitY, out var hit, 10);
            Assert.Equal(!hidden, down && hit.Collider == c);
        }
    }
}
