using System.Numerics;
using Engine;

namespace Delvrun.Bench;

/// <summary>
/// The physics load of a dig level: 10,000 static unit boxes in 100 touching tiles of 10 x 10, a player body
/// (dynamic capsule plus a trigger capsule) walking over them at 5 units/s, and 200 trigger volumes on its way.
/// </summary>
internal sealed class PhysicsField : IDisposable
{
    public const int Side = 100;
    public readonly EngineRuntime Runtime;
    public Scene Scene => Runtime.Scenes.Active;
    public readonly List<SceneObject> Boxes = new(Side * Side);
    public SceneObject Player = null!;

    /// <summary>Builds the field in a scene builder, as levels load (every collider joins the world configured).</summary>
    public PhysicsField(bool build = true)
    {
        Runtime = new EngineRuntime();
        Runtime.Scenes.Register("Empty", 0, _ => { });
        Runtime.Scenes.Register("Field", 1, Build);
        Runtime.Scenes.LoadImmediately(build ? "Field" : "Empty");
    }

    /// <summary>Loads the field scene in place of the empty one.</summary>
    public void Load() => Runtime.Scenes.LoadImmediately("Field");

    private void Build(Scene scene)
    {
        for (var tx = 0; tx < Side / 10; tx++)
            for (var tz = 0; tz < Side / 10; tz++)
            {
                var tile = scene.CreateObject($"Tile {tx},{tz}");
                tile.Transform.Position = new Vector3(tx * 10, 0, tz * 10);
                for (var x = 0; x < 10; x++)
                    for (var z = 0; z < 10; z++)
                    {
                        var cube = new SceneObject($"Cube {x},{z}", tile.Transform);
                        cube.Transform.LocalPosition = new Vector3(x, 0, z);
                        cube.Layer = 8;
                        cube.AddComponent<BoxCollider>();
                        Boxes.Add(cube);
                    }
            }
        for (var i = 0; i < 200; i++)
        {
            var t = scene.CreateObject($"Trigger {i}");
            t.Transform.Position = new Vector3(2 + (i / 2) * 0.95f, 1.2f, 50 + (i % 2 == 0 ? -0.8f : 0.8f));
            var s = t.AddComponent<SphereCollider>();
            s.Radius = 0.35f;
            s.IsTrigger = true;
        }
        Player = scene.CreateObject("Player");
        Player.Layer = 9;
        Player.Transform.Position = new Vector3(1, 0.5f, 50);
        var body = Player.AddComponent<CapsuleCollider>();
        body.Center = new Vector3(0, 0.8f, 0);
        body.Radius = 0.4f;
        body.Height = 1.6f;
        var digger = new SceneObject("Digger", Player.Transform);
        var capsule = digger.AddComponent<CapsuleCollider>();
        capsule.Center = new Vector3(0, 0.8f, 0);
        capsule.Radius = 0.6f;
        capsule.Height = 1.8f;
        capsule.IsTrigger = true;
        var rb = Player.AddComponent<Rigidbody>();
        rb.FreezeRotation = true;
        Player.AddComponent<Walker>();
    }

    /// <summary>Walks along +X at 5 units/s, back to the start at the far edge.</summary>
    private sealed class Walker : Behaviour
    {
        private Rigidbody rb = null!;

        protected internal override void Awake() => rb = GetComponent<Rigidbody>()!;

        protected internal override void FixedUpdate() => Drive();

        public void Drive()
        {
            if (Transform.Position.X > Side - 3) Transform.Position = new Vector3(1, Transform.Position.Y, 50);
            rb.Velocity = new Vector3(5, rb.Velocity.Y, 0);
        }
    }

    /// <summary>One whole frame holding exactly one fixed step.</summary>
    public void Step() => Runtime.Step(Runtime.Time.FixedDeltaTime);

    /// <summary>The physics part of a fixed step: the walker's velocity, the simulation and the events.</summary>
    public void PhysicsStep()
    {
        Player.GetComponent<Walker>()!.Drive();
        Runtime.Physics.Simulate(Runtime.Time.FixedDeltaTime);
        Runtime.Physics.DispatchEvents();
    }

    public void Dispose() => Runtime.Dispose();
}
