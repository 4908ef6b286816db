using System.Numerics;
using Engine;
using static Delvrun.Content.Levels.Visuals;

namespace Delvrun.Content.Levels;

/// <summary>Builders of the pieces the economy and the digging know: gems, big gems, chests, the gem buyer and walls.</summary>
public static class EconomyPieces
{
    /// <summary>The most gems or coins one piece may give.</summary>
    public const int MaxValue = 10_000;

    /// <summary>Small gems a big gem bursts into unless its legend line says otherwise, and the most it may say.</summary>
    public const int BigGemBurst = 6;
    /// <summary>
    /// Burst makes a scene object with its own shape for each small gem while the level is built,
    /// so this also bounds what one big gem adds to the scene. Burst does not clamp its count; the
    /// limit is only declared in Register.
    /// </summary>
    public const int MaxBurst = 24;

    /// <summary>The whole-number setting of a legend line, or null when the line does not give it.</summary>
    public static int? Setting(PieceFile piece, string name) =>
        piece.Settings.ContainsKey(name) ? piece.Int(name, 0) : null;

    /// <summary>
    /// The Min and Max given here are the declared limits; the gem and buyer builders check no
    /// ranges themselves. A new piece needs its definition added here as well as a build method.
    /// </summary>
    public static void Register(LevelBuildHooks hooks)
    {
        // InDirt is set for the two gems only. LevelGenerator matches this: it scatters gems over
        // cells that keep their dirt, but clears a cell before putting a chest, a wall or the
        // stall there.
        hooks.Pieces.Add(new PieceDefinition
        {
            Kind = PieceKind.Gem,
            Glyph = 'g',
            Summary = "a gem",
            Settings = [new("value", SettingType.Number, "gems credited, default from the gem stats", Min: 0, Max: MaxValue)],
            InDirt = true,
            Build = Gem,
            Autoplay = AutoplayRole.Pickup,
        });
        hooks.Pieces.Add(new PieceDefinition
        {
            Kind = PieceKind.BigGem,
            Glyph = 'G',
            Noun = "big gem",
            Summary = "a big gem, thrown up when touched, bursting into small gems",
            Settings =
            [
                new("value", SettingType.Number, "gems credited, default from the gem stats", Min: 0, Max: MaxValue),
                new("burst", SettingType.Number, $"small gems it bursts into, default {BigGemBurst}", Min: 0, Max: MaxBurst),
            ],
            InDirt = true,
            Build = BigGem,
            Autoplay = AutoplayRole.Pickup,
        });
        hooks.Pieces.Add(new PieceDefinition
        {
            Kind = PieceKind.Chest,
            Glyph = 'c',
            Summary = "a chest",
            Settings =
            [
                new("coins", SettingType.Number, "coins it gives, default 0", Min: 0, Max: MaxValue),
                new("gems", SettingType.Number, "gems it gives, default from the gem stats", Min: 0, Max: MaxValue),
            ],
            Build = ChestPiece.Build,
            Autoplay = AutoplayRole.Use,
        });
        // The summary names no default rate because GemBuyer falls back to the one its component
        // starts with.
        hooks.Pieces.Add(new PieceDefinition
        {
            Kind = PieceKind.GemBuyer,
            Glyph = '$',
            Noun = "gem buyer",
            Summary = "the gem buyer",
            Settings = [new("rate", SettingType.Number, "coins a gem", Min: 1, Max: 1000)],
            Build = GemBuyer,
            Autoplay = AutoplayRole.Sell,
        });
        hooks.Pieces.Add(new PieceDefinition
        {
            Kind = PieceKind.Wall,
            Glyph = '#',
            Summary = "a wall that no shovel digs",
            Build = Wall,
            Autoplay = AutoplayRole.Wall,
        });
        // An extra is given the whole level's context, not a tile or a legend line, so CoinGiver
        // decides for itself whether it applies.
        hooks.Extras.Add(CoinGiver);
    }

    /// <summary>The giver of a fresh install's starting coins, in every level whose player has coins.</summary>
    public static void CoinGiver(LevelBuildContext context)
    {
        // Covers both a missing inventory and an inventory without coins.
        if (context.Assets.Inventory?.Coins == null) return;
        context.Scene.CreateObject("Coin Giver").AddComponent<Delvrun.CoinGiver>();
    }

    /// <summary>The reach of a gem's pickup in world units (a cell is one unit in the shipped levels).</summary>
    public const float GemPickupRadius = 0.45f;

    public static void Gem(LevelBuildContext context, BuiltTile tile, PieceFile piece)
    {
        var so = Place(context, tile, piece, "Gem", 0.5f * context.CellSize);
        // Off while components are added and their fields filled, so none is active with half its
        // settings; SetActive(true) must stay the last step.
        so.SetActive(false);
        Visuals.Part(PrimitiveType.Cube, so.Transform, Visuals.GemBlue, "Shape", Vector3.Zero, new Vector3(0.36f)).LocalEulerAngles = new Vector3(45, 30, 45);
        var trigger = so.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        // reaches the digger's capsule as it passes a cell away, so the gems its three-wide dig frees beside its way
        // are taken on the way rather than left on the floor
        trigger.Radius = GemPickupRadius;
        var gem = so.AddComponent<GemManager>();
        gem.gemsStats = context.Assets.GemStats;
        // Null when the line gives no value, which leaves the amount to the gem stats; an explicit
        // value=0 stays 0.
        gem.value = Setting(piece, "value");
        gem.delayCollect = 0.15f;
        Burst(so, 3, Visuals.GemBlue);
        so.AddComponent<Spinner>();
        so.SetActive(true);
    }

    /// <summary>Small gems that burst out of a collected gem and fly to the player.</summary>
    private static void Burst(SceneObject gem, int count, Material material)
    {
        var burst = gem.AddComponent<MultipleGemExplosionVisual>();
        burst.animationDelay = 0.15f;
        burst.animationDuration = 0.45f;
        burst.YVelocity = 4f;
        burst.maxXVelocity = 1.5f;
        burst.maxZVelocity = 1.5f;
        burst.rotationIntensity = 20f;
        // A count of 0 leaves the list empty.
        for (var i = 0; i < count; i++)
        {
            var small = new SceneObject("Small Gem", gem.Transform);
            small.Transform.LocalPosition = Vector3.Zero;
            // Each small gem is turned 40 degrees further than the one before (0, 40, 80), so they
            // do not look alike; from the tenth on the angles repeat.
            Visuals.Part(PrimitiveType.Cube, small.Transform, material, "Shape", Vector3.Zero, new Vector3(0.16f)).LocalEulerAngles = new Vector3(45, i * 40f, 45);
            // Switched off separately from the gem, which its builder switches on at the end.
            small.SetActive(false);
            burst.normalGems.Add(small);
        }
    }

    public static void BigGem(LevelBuildContext context, BuiltTile tile, PieceFile piece)
    {
        // in the cell's middle and sized so that, turned and bobbing, it stays inside a dirt cube it may lie in
        var so = Place(context, tile, piece, "Big Gem", 0.5f * context.CellSize);
        so.SetActive(false);
        Visuals.Part(PrimitiveType.Cube, so.Transform, Visuals.GemPink, "Shape", Vector3.Zero, new Vector3(0.5f * context.CellSize)).LocalEulerAngles = new Vector3(45, 30, 45);
        var trigger = so.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = 0.4f;
        var gem = so.AddComponent<GemManager>();
        gem.gemsStats = context.Assets.GemStats;
        gem.isNormalGem = false;
        gem.value = Setting(piece, "value");
        gem.delayCollect = 0.6f;
        var thrower = so.AddComponent<VelocityAdder>();
        thrower.isRandom = false;
        thrower.YVelocity = 6f;
        // the body of the throw, made with the gem and switched on by it (GemManager): no collider of the gem moves
        // onto it before then
        so.AddComponent<Rigidbody>().Enabled = false;
        Burst(so, Setting(piece, "burst") ?? BigGemBurst, Visuals.GemPink);
        so.AddComponent<Spinner>();
        so.SetActive(true);
    }

    public static void GemBuyer(LevelBuildContext context, BuiltTile tile, PieceFile piece)
    {
        var so = Place(context, tile, piece, "Gem Buyer");
        so.SetActive(false);
        Visuals.Part(PrimitiveType.Cylinder, so.Transform, Visuals.PadRim, "Pad", new Vector3(0, 0.03f, 0), new Vector3(1.6f, 0.03f, 1.6f));
        Visuals.Part(PrimitiveType.Cube, so.Transform, Visuals.Crate, "Counter", new Vector3(0, 0.45f, 0.45f), new Vector3(1.3f, 0.9f, 0.4f));
        // Four strips 0.32 wide, centred at -0.48, -0.16, 0.16 and 0.48, so they touch edge to
        // edge and alternate in colour.
        for (var i = 0; i < 4; i++)
            Visuals.Part(PrimitiveType.Cube, so.Transform, (i & 1) == 0 ? Visuals.Awning : Visuals.AwningWhite, "Awning",
                new Vector3(-0.48f + i * 0.32f, 1.75f, 0.35f), new Vector3(0.32f, 0.12f, 0.8f));
        Visuals.Part(PrimitiveType.Cube, so.Transform, Visuals.Crate, "Post L", new Vector3(-0.6f, 1.2f, 0.6f), new Vector3(0.1f, 1.2f, 0.1f));
        Visuals.Part(PrimitiveType.Cube, so.Transform, Visuals.Crate, "Post R", new Vector3(0.6f, 1.2f, 0.6f), new Vector3(0.1f, 1.2f, 0.1f));
        var sign = Visuals.Part(PrimitiveType.Cube, so.Transform, Visuals.GemBlue, "Sign Gem", new Vector3(0, 2.3f, 0.35f), new Vector3(0.45f));
        sign.LocalEulerAngles = new Vector3(45, 0, 45);
        Visuals.WorldLabel(WorldLabels.For(context), so.Transform, "SELL", new Vector3(0, 2.9f, 0.35f), new Vector4(0.2f, 0.75f, 1f, 1f));
        var spawn = new SceneObject("Coin Spawn", so.Transform);
        // The counter's top is at 0.45 + 0.9 / 2 = 0.9, so coins appear 0.2 above it.
        spawn.Transform.LocalPosition = new Vector3(0, 1.1f, 0.45f);
        var trigger = so.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        // Reaches 0.9 cells from the middle, which is 0.4 into each neighbouring cell, so the
        // player can sell without standing on the stall's own cell.
        trigger.Size = new Vector3(1.8f, 1.2f, 1.8f) * context.CellSize;
        trigger.Center = new Vector3(0, 0.6f, 0);
        var converter = so.AddComponent<CurrencyConverter>();
        converter.fromCurrencyObj = context.GemUnit;
        converter.toCurrencyObj = context.CoinUnit;
        var buyer = so.AddComponent<GemsBuyerManager>();
        buyer.coinSpawnPos = spawn.Transform;
        // The fallback is read from the component itself, so this must follow AddComponent.
        buyer.gemsValueInCoin = piece.Int("rate", buyer.gemsValueInCoin);
        so.SetActive(true);
    }

    public static void Wall(LevelBuildContext context, BuiltTile tile, PieceFile piece)
    {
        var cs = context.CellSize;
        // The lowest bit of X + Z picks one of two materials in a checkerboard: cell 3,4 gives 1
        // and its neighbour 3,5 gives 0.
        var so = PrimitiveMeshes.CreateObject(PrimitiveType.Cube, tile.Maze.Transform, Visuals.Wall[(piece.X + piece.Z) & 1], $"Wall {piece.X},{piece.Z}");
        // The cube is placed by its centre, so half its height of 1.2 cells is added to stand it
        // on the floor.
        so.Transform.Position = context.CellFloor(tile.File, piece.X, piece.Z) + new Vector3(0, 0.6f * cs, 0);
        so.Transform.LocalScale = new Vector3(cs, 1.2f * cs, cs);
        so.Layer = GameLayers.WallsLayer;
        so.GetComponent<MeshRenderer>()!.Static = true;
        // Not a trigger, unlike the colliders above, so it blocks movement.
        so.AddComponent<BoxCollider>();
    }
}
