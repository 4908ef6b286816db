/*
 * Registers the shovel piece kind and assembles each pickup from scene objects in code. Register
 * hands Build to the level hooks; Build hangs the stand, shovel and sparkle under one root, then
 * puts the sphere trigger and ShovelUpgrade on that root. The root stays inactive while this
 * happens and is switched on last. The Blades table also feeds UpgradeHUDBuilder, which makes one
 * blade on the player's shovel for each entry, so its order and length matter there too.
 */
using System.Numerics;
using Engine;
using Ramparo;
using Ramparo.Utils;

namespace Delvrun.Content.Levels;

/// <summary>
/// Builds a level file's shovel pickup (<c>s shovel level=N</c>): a stand with a floating shovel whose blade shows
/// its level's colour, a sphere trigger, and a sparkle that starts a moment after the level does.
/// </summary>
public static class ShovelUpgradePiece
{
    /// <summary>Blade colours by shovel level, shared by the pickups and the shovel in the player's hand.</summary>
    public static readonly Material[] Blades =
    [
        new("Blade Steel", new Vector4(0.78f, 0.84f, 0.92f, 1f)),
        new("Blade Gold", new Vector4(1f, 0.78f, 0.1f, 1f)),
        new("Blade Ruby", new Vector4(0.95f, 0.2f, 0.3f, 1f)),
        new("Blade Diamond", new Vector4(0.35f, 0.95f, 1f, 1f)),
        new("Blade Amethyst", new Vector4(0.7f, 0.35f, 1f, 1f)),
    ];

    private static readonly Material Wood = new("Shovel Handle", new Vector4(0.62f, 0.38f, 0.2f, 1f));
    private static readonly Material Stand = new("Shovel Stand", new Vector4(0.95f, 0.95f, 1f, 1f));
    private static readonly Material StandTop = new("Shovel Stand Top", new Vector4(0.3f, 0.75f, 1f, 1f));

    /// <summary>
    /// Clamps so that a level outside the table still gets a colour: the piece setting allows 1 to
    /// 9, but the table ends at index 4, so levels 4 to 9 share amethyst.
    /// </summary>
    public static Material BladeFor(int level) => Blades[Math.Clamp(level, 0, Blades.Length - 1)];

    public static void Register(LevelBuildHooks hooks) => hooks.Pieces.Add(new PieceDefinition
    {
        Kind = PieceKind.Shovel,
        Summary = "a shovel pickup: walking over it raises a weaker shovel to its level (it never lowers one)",
        Settings = [new("level", SettingType.Number, "the shovel level it gives", Required: true, Min: 1, Max: 9)],
        Build = Build,
        Autoplay = AutoplayRole.Pickup,
    });

    public static void Build(LevelBuildContext context, BuiltTile tile, PieceFile piece)
    {
        var level = piece.Int("level", 1);
        var so = new SceneObject($"Shovel {piece.X},{piece.Z}", tile.Maze.Transform);
        so.Transform.Position = context.CellFloor(tile.File, piece.X, piece.Z);
        // Inactive until the end of the method, because ShovelUpgrade.OnEnable goes through
        // objsToDisable and would find it empty if it ran before the fields were set.
        so.SetActive(false);

        var stand = Visuals.Part(PrimitiveType.Cylinder, so.Transform, Stand, "Stand", new Vector3(0, 0.08f, 0), new Vector3(0.7f, 0.08f, 0.7f));
        Visuals.Part(PrimitiveType.Cylinder, stand, StandTop, "Stand Top", new Vector3(0, 1.1f, 0), new Vector3(0.85f, 0.3f, 0.85f));

        var shovel = new SceneObject("Shovel", so.Transform);
        // the shovel's origin is its foot: in the hand it stands up over the digger's head
        shovel.Transform.LocalPosition = Vector3.Zero;
        Model(shovel.Transform, level);
        var spin = shovel.AddComponent<Spinner>();
        spin.model = shovel.Transform;
        spin.degreesPerSecond = 120f;
        spin.bobHeight = 0.08f;
        spin.stopWhenMoved = true;

        var sparkle = new SceneObject("Sparkle", so.Transform);
        sparkle.Transform.LocalPosition = new Vector3(0, 0.7f, 0);
        var ps = sparkle.AddComponent<ParticleSystem>();
        // PlayEffectVisual below starts the particles after its own delay, so they must not start
        // by themselves.
        ps.PlayOnAwake = false;
        ps.Looping = true;
        ps.RateOverTime = 6;
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 0.45f;
        ps.StartSpeed = new ParticleRange(0.2f, 0.6f);
        ps.StartLifetime = new ParticleRange(0.5f, 1f);
        ps.StartSize = new ParticleRange(0.1f, 0.2f);
        ps.StartColor = new Vector4(1f, 1f, 0.7f, 1f);
        ps.FadeOut = true;
        ps.Blend = BlendMode.Additive;
        ps.MaxParticles = 40;
        // The seed depends only on the cell, so a rebuilt level gives the same sparkle the same
        // seed: cell 2,5 gives 2 × 31 + 5 = 67.
        ps.RandomSeed = piece.X * 31 + piece.Z;
        sparkle.AddComponent<ParticleScaleWithAspect>();
        var effect = sparkle.AddComponent<PlayEffectVisual>();
        effect.particle = ps;
        effect.delayTime = 0.5f;

        var trigger = so.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        // Scales with the grid and stays under half a cell: a cell size of 2 gives a radius of
        // 0.9.
        trigger.Radius = 0.45f * context.CellSize;
        trigger.Center = new Vector3(0, 0.5f, 0);
        var pickup = so.AddComponent<ShovelUpgrade>();
        pickup.shovelLevel = level;
        pickup.shovelVisual = shovel;
        // ShovelUpgrade hides these three when the pickup was already collected. The root is left
        // out; its sphere is disabled separately.
        pickup.objsToDisable = [stand.SceneObject, shovel, sparkle];
        so.SetActive(true);
    }

    /// <summary>A shovel about a unit long, blade down, floating 0.8 above <paramref name="parent"/>.</summary>
    public static void Model(Transform parent, int level)
    {
        // The lift, scale and tilt sit on this child, not on the parent, because ShovelUpgrade
        // resets the parent's local position, scale and rotation when it moves the shovel to the
        // hand.
        var body = new SceneObject("Model", parent).Transform;
        body.LocalPosition = new Vector3(0, 0.8f, 0);
        body.LocalScale = new Vector3(1.25f);
        body.LocalEulerAngles = new Vector3(0, 0, 20);
        Visuals.Part(PrimitiveType.Cylinder, body, Wood, "Handle", new Vector3(0, 0.12f, 0), new Vector3(0.07f, 0.3f, 0.07f));
        Visuals.Part(PrimitiveType.Cube, body, Wood, "Grip", new Vector3(0, 0.43f, 0), new Vector3(0.22f, 0.06f, 0.06f));
        Visuals.Part(PrimitiveType.Cube, body, BladeFor(level), "Blade", new Vector3(0, -0.28f, 0), new Vector3(0.3f, 0.34f, 0.05f));
    }
}
