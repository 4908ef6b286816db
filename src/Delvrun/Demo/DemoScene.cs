/*
 * Registers a scene whose whole content Build creates in code: light, field, digger, overlay,
 * cameras and decorations. The loop fills DemoField's arrays with the wall cubes, and DemoMover
 * and DemoHud then both work on that same field. Cell positions follow a mapping that
 * DemoField.Dig inverts, so the two must change together. The sparkles, pad, ring and price label
 * share the spot at x 5, z 4, which is kept free of walls.
 */
using System.Numerics;
using Delvrun.Content;
using Engine;

namespace Delvrun.App.Demo;

/// <summary>
/// A small scene that shows the renderer at work: a lit field of a few thousand static cubes in bands of colour with
/// walls to dig through, a digger moved by the keys or the gamepad, a fountain of sparkles and a glowing ring.
/// </summary>
public static class DemoScene
{
    public const string Name = "demo";
    /// <summary>
    /// Cells along x; their centres run from -31.5 to 31.5.
    /// </summary>
    public const int Width = 64;
    /// <summary>
    /// Cells along z; their centres run from -6.5 to 40.5.
    /// </summary>
    public const int Depth = 48;

    /// <summary>
    /// Strips along z, in order from the near edge; the ground and wall materials are both derived
    /// from these, so a new entry needs no other change.
    /// </summary>
    private static readonly Vector4[] Bands =
    [
        new(0.47f, 0.83f, 0.36f, 1f),  // grass
        new(1.00f, 0.80f, 0.33f, 1f),  // sand
        new(0.96f, 0.52f, 0.30f, 1f),  // clay
        new(0.66f, 0.46f, 0.90f, 1f),  // crystal
    ];

    public static void Register(EngineRuntime runtime) => runtime.Scenes.Register(Name, 0, Build);

    private static void Build(Scene scene)
    {
        var sun = scene.CreateObject("Sun");
        sun.Transform.EulerAngles = new Vector3(55, -35, 0);
        var light = sun.AddComponent<DirectionalLight>();
        light.Intensity = 0.75f;
        light.Ambient = new Vector4(0.55f, 0.58f, 0.66f, 1f);

        // a soft checker on the ground reads as cells from any distance
        var ground = Bands.Select((c, i) => new[] { new Material($"Ground {i}", c), new Material($"Ground {i}b", Vector4.Lerp(c, new Vector4(0, 0, 0, 1), 0.08f)) }).ToArray();
        var walls = Bands.Select((c, i) => new Material($"Wall {i}", Vector4.Lerp(c, new Vector4(1, 1, 1, 1), 0.25f))).ToArray();
        var field = scene.CreateObject("Field");
        var dig = field.AddComponent<DemoField>();
        // Must come before the loop: until Setup the arrays are 0 by 0 and any write would throw.
        dig.Setup(Width, Depth);
        for (var z = 0; z < Depth; z++)
        {
            // Integer division splits the 48 rows into four strips of 12: z 11 gives 44 / 48 = 0,
            // z 12 gives 1 and z 47 gives 3.
            var band = Math.Min(Bands.Length - 1, z * Bands.Length / Depth);
            for (var x = 0; x < Width; x++)
            {
                // Cell (0, 0) is centred at x -31.5, z -6.5. DemoField.Dig goes back by taking the
                // floor of x + 32 and z + 7, here 0.5 each, which gives cell (0, 0) again.
                var pos = new Vector3(x - Width / 2 + 0.5f, -0.5f, z - 6.5f);
                // The parity of x + z alternates between neighbours, picking the plain or the
                // darkened material.
                Cube(field.Transform, pos, ground[band][(x + z) & 1], "Ground");
                // Steps of 0.15 make neighbouring cells sample nearby points of the noise, so
                // walls form clumps rather than scattered cubes.
                var n = PerlinNoise.Noise(x * 0.15f + 3.1f, z * 0.15f + 7.7f);
                // Clears the strip around the origin, with x within 4 and z below 6, and a circle
                // of radius 3 around the sparkles.
                var nearStart = (MathF.Abs(pos.X) < 4 && pos.Z < 6) || Vector2.Distance(new Vector2(pos.X, pos.Z), new Vector2(5, 4)) < 3;
                if (n > 0.52f && !nearStart)
                {
                    dig.Walls[x, z] = Cube(field.Transform, pos + Vector3.UnitY, walls[band], "Wall");
                    // This threshold lies above the first, so a top cube has a wall beneath it;
                    // Dig removes both at once.
                    if (n > 0.64f) dig.Tops[x, z] = Cube(field.Transform, pos + Vector3.UnitY * 2, walls[band], "Wall");
                }
            }
        }

        var player = BuildDigger(scene);
        player.Transform.EulerAngles = new Vector3(0, 160, 0);
        var mover = player.AddComponent<DemoMover>();
        mover.Field = dig;
        // The overlay is built here because the mover needs its joystick; the point passed in
        // hangs the price 2.4 above the sparkles.
        mover.Stick = DemoHud.Build(scene, dig, new Vector3(5, 2.6f, 4)).Stick;

        var camera = scene.CreateObject("Main Camera");
        camera.Transform.Position = new Vector3(0, 9, -9);
        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = 50;
        cam.FarClip = 120;
        cam.BackgroundColor = new Vector4(0.55f, 0.80f, 0.98f, 1f);
        camera.AddComponent<CameraBrain>();
        var rig = scene.CreateObject("Follow Camera");
        var vcam = rig.AddComponent<VirtualCamera>();
        vcam.Follow = player.Transform;
        vcam.LookAt = player.Transform;
        vcam.FollowOffset = new Vector3(0, 10, -8.5f);
        vcam.Damping = 0.25f;

        var fountain = scene.CreateObject("Sparkles");
        fountain.Transform.Position = new Vector3(5, 0.2f, 4);
        fountain.Transform.EulerAngles = new Vector3(-90, 0, 0);
        var ps = fountain.AddComponent<ParticleSystem>();
        ps.RateOverTime = 40;
        ps.StartLifetime = new ParticleRange(1.0f, 1.8f);
        ps.StartSpeed = new ParticleRange(3f, 5f);
        ps.StartSize = new ParticleRange(0.25f, 0.45f);
        ps.StartColor = new Vector4(0.35f, 0.95f, 1f, 1f);
        ps.StartColorAlternative = new Vector4(1f, 0.45f, 0.9f, 1f);
        ps.GravityModifier = 0.6f;
        ps.ConeAngle = 20;
        ps.ShapeRadius = 0.3f;
        ps.FadeOut = true;
        ps.EndSizeMultiplier = 0.4f;
        ps.SimulationSpace = SimulationSpace.World;
        ps.Bursts.Add(new ParticleBurst(0f, 30));

        var pad = PrimitiveMeshes.CreateObject(PrimitiveType.Cylinder, scene, new Material("Pad", new Vector4(1f, 0.85f, 0.2f, 1f)), "Pad");
        pad.Transform.Position = new Vector3(5, 0.05f, 4);
        pad.Transform.LocalScale = new Vector3(2.2f, 0.05f, 2.2f);
        var ring = scene.CreateObject("Ring").AddComponent<LineRenderer>();
        const int points = 40;
        ring.PositionCount = points;
        for (var i = 0; i < points; i++)
        {
            // Forty points lie 9 degrees apart and the last is at 351, so Loop closes the ring
            // without a repeated point.
            var a = i * MathF.PI * 2 / points;
            ring.SetPosition(i, new Vector3(5 + MathF.Cos(a) * 1.6f, 0.15f, 4 + MathF.Sin(a) * 1.6f));
        }
        ring.Loop = true;
        ring.Width = 0.14f;
        ring.Color = new Vector4(1f, 1f, 1f, 0.9f);

        var glass = new Material("Glass", new Vector4(0.4f, 0.85f, 1f, 0.45f)) { Transparent = true };
        var gem = PrimitiveMeshes.CreateObject(PrimitiveType.Sphere, scene, glass, "Bubble");
        gem.Transform.Position = new Vector3(-4, 1.2f, 5);
        gem.Transform.LocalScale = new Vector3(1.4f);
        // DemoBobber takes the position it finds in its Start as the centre of its motion, so the
        // one set above is what it floats around.
        gem.AddComponent<DemoBobber>();
    }

    private static SceneObject Cube(Transform parent, Vector3 position, Material material, string name)
    {
        var so = PrimitiveMeshes.CreateObject(PrimitiveType.Cube, parent, material, name);
        // Local to the field object, which Build leaves unmoved; moving it would break the
        // world-to-cell mapping in DemoField.Dig.
        so.Transform.LocalPosition = position;
        so.GetComponent<MeshRenderer>()!.Static = true;
        return so;
    }

    /// <summary>
    /// Returns the tagged model without behaviour; Build adds the mover, which needs the field and
    /// the stick.
    /// </summary>
    private static SceneObject BuildDigger(Scene scene)
    {
        var player = scene.CreateObject("Player");
        player.Tag = "Player";
        SimpleDiggerModel.Build(player.Transform);
        return player;
    }
}
