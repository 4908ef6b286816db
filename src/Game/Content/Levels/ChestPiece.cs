using System.Numerics;
using Engine;

namespace Delvrun.Content.Levels;

/// <summary>
/// Builds a level file's chest (<c>c</c>): a wooden chest with gold bands, corner caps and a lock plate, a hinged lid
/// that swings open when the chest is bumped, a glint that sparkles while it is closed, and a handful of gem visuals
/// (and coins, for a chest that gives some) inside that the opened lid throws to the player. The legend's
/// <c>gems=</c> and <c>coins=</c> say what it gives.
/// </summary>
public static class ChestPiece
{
    /// <summary>Gem visuals a chest throws when it opens.</summary>
    public const int ThrownGems = 6;

    private static readonly Material Wood = new("Chest Wood", new Vector4(0.66f, 0.4f, 0.19f, 1f));
    private static readonly Material Plank = new("Chest Plank", new Vector4(0.52f, 0.3f, 0.14f, 1f));
    private static readonly Material Inside = new("Chest Inside", new Vector4(0.28f, 0.15f, 0.08f, 1f));

    public static void Build(LevelBuildContext context, BuiltTile tile, PieceFile piece)
    {
        var so = Visuals.Place(context, tile, piece, "Chest");
        so.SetActive(false);
        var body = new SceneObject("Look", so.Transform).Transform;
        body.LocalScale = new Vector3(context.CellSize);

        // the box: dark inside, wooden walls with a plank line, gold bands and corner caps, a lock plate at the front
        Visuals.Part(PrimitiveType.Cube, body, Inside, "Inside", new Vector3(0, 0.215f, 0), new Vector3(0.72f, 0.39f, 0.52f));
        Visuals.Part(PrimitiveType.Cube, body, Wood, "Box", new Vector3(0, 0.2f, 0), new Vector3(0.78f, 0.4f, 0.56f));
        Visuals.Part(PrimitiveType.Cube, body, Plank, "Plank Line", new Vector3(0, 0.2f, -0.282f), new Vector3(0.76f, 0.03f, 0.01f));
        foreach (var x in new[] { -0.25f, 0.25f })
            Visuals.Part(PrimitiveType.Cube, body, Visuals.Gold, "Band", new Vector3(x, 0.2f, 0), new Vector3(0.07f, 0.42f, 0.58f));
        foreach (var x in new[] { -0.38f, 0.38f })
            foreach (var z in new[] { -0.27f, 0.27f })
                Visuals.Part(PrimitiveType.Cube, body, Visuals.Gold, "Corner", new Vector3(x, 0.2f, z), new Vector3(0.05f, 0.42f, 0.05f));
        Visuals.Part(PrimitiveType.Cube, body, Visuals.Gold, "Lock Plate", new Vector3(0, 0.34f, -0.29f), new Vector3(0.14f, 0.16f, 0.03f));
        Visuals.Part(PrimitiveType.Cube, body, Visuals.Dark, "Keyhole", new Vector3(0, 0.33f, -0.305f), new Vector3(0.03f, 0.06f, 0.01f));

        // the lid hinges on the back edge; its shape is a half-round top over a flat rim
        var lid = new SceneObject("Lid", body);
        lid.Transform.LocalPosition = new Vector3(0, 0.4f, 0.28f);
        Visuals.Part(PrimitiveType.Cube, lid.Transform, Wood, "Lid Rim", new Vector3(0, 0.03f, -0.28f), new Vector3(0.8f, 0.06f, 0.58f));
        Visuals.Part(PrimitiveType.Cylinder, lid.Transform, Wood, "Lid Top", new Vector3(0, 0.06f, -0.28f), new Vector3(0.56f, 0.39f, 0.24f)).LocalEulerAngles = new Vector3(0, 0, 90);
        foreach (var x in new[] { -0.25f, 0.25f })
            Visuals.Part(PrimitiveType.Cylinder, lid.Transform, Visuals.Gold, "Lid Band", new Vector3(x, 0.065f, -0.28f), new Vector3(0.6f, 0.035f, 0.26f)).LocalEulerAngles = new Vector3(0, 0, 90);
        lid.AddComponent<Animator>();
        lid.AddComponent<LidOpener>();

        var visual = lid.AddComponent<ChestVisual>();
        visual.animationDelay = 0.2f;
        visual.animationDuration = 0.45f;
        visual.YVelocity = 5f;
        visual.maxXVelocity = 1.6f;
        visual.maxZVelocity = 1.6f;
        visual.rotationIntensity = 20f;
        var gems = EconomyPieces.Setting(piece, "gems");
        var coins = EconomyPieces.Setting(piece, "coins") ?? 0;
        // what the chest gives flies out of it: gems, unless it gives none, and coins when it gives some
        for (var i = 0; i < (gems == 0 ? 0 : ThrownGems); i++)
        {
            var gem = new SceneObject("Chest Gem", so.Transform);
            gem.Transform.LocalPosition = new Vector3(-0.2f + 0.08f * i, 0.45f * context.CellSize, 0);
            Visuals.Part(PrimitiveType.Cube, gem.Transform, Visuals.GemBlue, "Shape", Vector3.Zero, new Vector3(0.16f)).LocalEulerAngles = new Vector3(45, i * 35f, 45);
            gem.SetActive(false);
            visual.normalGems.Add(gem);
        }
        for (var i = 0; i < Math.Min(coins, ThrownGems); i++)
        {
            var coin = new SceneObject("Chest Coin", so.Transform);
            coin.Transform.LocalPosition = new Vector3(0.2f - 0.08f * i, 0.45f * context.CellSize, 0.05f);
            Visuals.Part(PrimitiveType.Cylinder, coin.Transform, Visuals.Gold, "Shape", Vector3.Zero, new Vector3(0.22f, 0.025f, 0.22f)).LocalEulerAngles = new Vector3(90, i * 30f, 0);
            coin.SetActive(false);
            visual.normalGems.Add(coin);
        }

        var glint = new SceneObject("Glint", so.Transform);
        glint.Transform.LocalPosition = new Vector3(0, 0.55f * context.CellSize, -0.15f);
        var ps = glint.AddComponent<ParticleSystem>();
        ps.Looping = true;
        ps.RateOverTime = 3;
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 0.3f;
        ps.StartSpeed = new ParticleRange(0.05f, 0.2f);
        ps.StartLifetime = new ParticleRange(0.4f, 0.8f);
        ps.StartSize = new ParticleRange(0.08f, 0.18f);
        ps.StartColor = new Vector4(1f, 0.95f, 0.6f, 1f);
        ps.FadeOut = true;
        ps.Blend = BlendMode.Additive;
        ps.MaxParticles = 16;
        ps.RandomSeed = piece.X * 17 + piece.Z;
        lid.GetComponent<LidOpener>()!.glint = glint;

        var box = so.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.8f, 0.8f, 0.6f) * context.CellSize;
        box.Center = new Vector3(0, 0.4f * context.CellSize, 0);
        var chest = so.AddComponent<ChestManager>();
        chest.gemsStats = context.Assets.GemStats;
        chest.gems = gems;
        chest.coins = coins;
        so.SetActive(true);
    }
}
