using System.Numerics;
using Engine;

namespace Engine.Tests.Physics;

/// <summary>
/// Colliders a load in frames enables make their shapes only once its behaviours have started: one hidden again by a
/// Start (a locked tile's pieces) never builds one, the rest are in the world when the scene is ready, and a query
/// made meanwhile already finds them.
/// </summary>
[Collection(nameof(AllocationCounting))]
public sealed class HeldJoinTests
{
    /// <summary>Readies an object's colliders in its Awake and hides the object in its Start, as a locked tile does.</summary>
    private sealed class Hider : Behaviour
    {
        public SceneObject? target;

        protected internal override void Awake()
        {
            if (target != null) Runtime.Physics.Prepare(target);
        }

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
        // the hiders are made first, so they wake before the cubes they ready (a tile before its maze)
        var hiders = new List<Hider>();
        for (var i = 3; i < 30; i += 3) hiders.Add(scene.CreateObject("Hider " + i).AddComponent<Hider>());
        // the cubes under one root share its static body, as a level's do
        var level = scene.CreateObject("Level");
        var cubes = new SceneObject[30];
        for (var i = 0; i < cubes.Length; i++)
        {
            cubes[i] = new SceneObject("Cube " + i, level.Transform);
            cubes[i].Transform.Position = new Vector3(i * 2, 0, 0);
            cubes[i].AddComponent<BoxCollider>();
            yield return i / 40f;
        }
        // every third cube but the first is hidden before the asker asks
        for (var i = 0; i < hiders.Count; i++) hiders[i].target = cubes[3 * (i + 1)];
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
            // a hidden cube never joined; it keeps the shape it was readied with for later
            Assert.Equal(hidden, c.shape == null);
            Assert.NotNull(hidden ? c.spareShape : c.shape);
            var down = s.Physics.Raycast(c.Transform.Position + new Vector3(0, 5, 0), -Vector3.UnitY, out var hit, 10);
            Assert.Equal(!hidden, down && hit.Collider == c);
        }
        // shown in play, the readied cubes join making nothing (the first pays for the code it runs once)
        var asleep = colliders.Where(c => !c.SceneObject.ActiveSelf).Select(c => c.SceneObject).ToList();
        asleep[0].SetActive(true);
        // the frame's list of behaviours to start has room for them, as it has in play
        for (var i = 0; i < asleep.Count; i++) s.Runtime.Scenes.Active.CreateObject("Newcomer " + i).AddComponent<Hider>();
        s.Run();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 1; i < asleep.Count; i++) asleep[i].SetActive(true);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        s.Run();
        Assert.True(s.Physics.Raycast(asleep[^1].Transform.Position + new Vector3(0, 5, 0), -Vector3.UnitY, out var last, 10) && last.Collider.SceneObject == asleep[^1]);
    }
}
