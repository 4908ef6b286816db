using System.Numerics;
using Engine;
using Engine.UI;

namespace Delvrun.Content.Levels;

/// <summary>The look of the level's pieces, made of primitives: bright, simple shapes that read at a glance.</summary>
internal static class Visuals
{
    public static readonly Material Grass = new("Grass", new Vector4(0.45f, 0.78f, 0.36f, 1f));
    /// <summary>
    /// Two close shades of one colour, so that neighbouring pieces can differ without looking like
    /// different things.
    /// </summary>
    public static readonly Material[] Wall =
    [
        new("Wall Stone", new Vector4(0.42f, 0.45f, 0.52f, 1f)),
        new("Wall Stone Dark", new Vector4(0.36f, 0.39f, 0.46f, 1f)),
    ];
    public static readonly Material[] Floors =
    [
        new("Tile Floor A", new Vector4(0.55f, 0.42f, 0.34f, 1f)),
        new("Tile Floor B", new Vector4(0.5f, 0.39f, 0.32f, 1f)),
    ];
    public static readonly Material Crate = new("Crate", new Vector4(0.72f, 0.48f, 0.24f, 1f));
    public static readonly Material CrateDark = new("Crate Dark", new Vector4(0.6f, 0.38f, 0.18f, 1f));
    /// <summary>
    /// The material's own name differs from the field's, here and for several others below, so a
    /// search by material name must use the string.
    /// </summary>
    public static readonly Material Tarp = new("Locked Cover", new Vector4(0.46f, 0.4f, 0.55f, 1f));
    public static readonly Material Gold = new("Gold", new Vector4(1f, 0.8f, 0.16f, 1f));
    public static readonly Material Steel = new("Steel", new Vector4(0.7f, 0.74f, 0.8f, 1f));
    public static readonly Material GemBlue = new("Gem", new Vector4(0.25f, 0.85f, 1f, 1f));
    public static readonly Material GemPink = new("Big Gem", new Vector4(1f, 0.35f, 0.75f, 1f));
    public static readonly Material PadYellow = new("Buy Pad", new Vector4(1f, 0.86f, 0.2f, 1f));
    public static readonly Material PadRim = new("Buy Pad Rim", new Vector4(1f, 1f, 1f, 1f));
    public static readonly Material Awning = new("Awning", new Vector4(0.95f, 0.3f, 0.3f, 1f));
    public static readonly Material AwningWhite = new("Awning White", new Vector4(1f, 1f, 1f, 1f));
    public static readonly Material Portal = new("Portal", new Vector4(0.6f, 0.35f, 0.95f, 1f));
    public static readonly Material Dark = new("Dark", new Vector4(0.15f, 0.12f, 0.2f, 1f));

    /// <summary>UI pictures shared by every label and HUD element of the level, so each is one texture.</summary>
    public static readonly Sprite Panel = SpriteFactory.RoundedRect(24, Vector4.One, "Level Panel");
    public static readonly Sprite Coin = SpriteFactory.Coin(128, "Level Coin");
    public static readonly Sprite Gem = SpriteFactory.Gem(128, null, "Level Gem");

    /// <summary>
    /// The lowest bit picks the shade: 0 and 2 give the first, 1 and 3 the second, and -1 also
    /// gives the second, so no index is out of range. It relies on Floors having two entries; a
    /// third would not be reached.
    /// </summary>
    public static Material TileFloor(int index) => Floors[index & 1];

    /// <summary>The root of a piece on its cell of the tile's maze, <paramref name="height"/> above the floor; inactive until its builder is done.</summary>
    public static SceneObject Place(LevelBuildContext context, BuiltTile tile, PieceFile piece, string name, float height = 0)
    {
        // The cell goes into the object's name, so two pieces of a kind on one tile can be told
        // apart in the hierarchy.
        var so = new SceneObject($"{name} {piece.X},{piece.Z}", tile.Maze.Transform);
        // CellFloor's result is assigned to Position, not LocalPosition, although the object
        // already has the maze as its parent.
        so.Transform.Position = context.CellFloor(tile.File, piece.X, piece.Z) + new Vector3(0, height, 0);
        // The caller must activate the object once its components have their fields set; until
        // then the piece stays hidden.
        so.SetActive(false);
        return so;
    }

    /// <summary>A primitive shape of a piece's model.</summary>
    public static Transform Part(PrimitiveType type, Transform parent, Material material, string name, Vector3 localPosition, Vector3 scale, bool isStatic = false)
    {
        // Position and scale are local, so a parent's scale multiplies both. Hang parts on an
        // unscaled node to keep their numbers in plain units.
        var so = PrimitiveMeshes.CreateObject(type, parent, material, name);
        so.Transform.LocalPosition = localPosition;
        so.Transform.LocalScale = scale;
        // Meant for shapes that stay put, such as the cover and crates of a locked tile; the
        // padlock's parts leave it off.
        if (isStatic) so.GetComponent<MeshRenderer>()!.Static = true;
        return so.Transform;
    }

    public static SceneObject GemUnit()
    {
        var t = SceneObject.CreateTemplate("Gem Unit");
        Part(PrimitiveType.Cube, t.Transform, GemBlue, "Shape", Vector3.Zero, new Vector3(0.22f)).LocalEulerAngles = new Vector3(45, 0, 45);
        AddFlightParts(t);
        return t;
    }

    public static SceneObject CoinUnit()
    {
        var t = SceneObject.CreateTemplate("Coin Unit");
        Part(PrimitiveType.Cylinder, t.Transform, Gold, "Shape", Vector3.Zero, new Vector3(0.3f, 0.03f, 0.3f)).LocalEulerAngles = new Vector3(90, 0, 0);
        AddFlightParts(t);
        return t;
    }

    /// <summary>
    /// What a currency converter flies a pooled unit with (see <see cref="CurrencyConverter"/>), on the template so
    /// that every pool copy has them from its making and its first flight adds nothing. The converter is the only
    /// user of these pools and throws every unit it takes, so the body is the one its throw would add.
    /// </summary>
    private static void AddFlightParts(SceneObject template)
    {
        template.AddComponent<SmoothMoveToTransform>();
        template.AddComponent<VelocityAdder>();
        template.AddComponent<Rigidbody>();
    }

    /// <summary>A ring of crates round the tile, a cover over it and a big padlock above its middle.</summary>
    // built once a locked tile a load: compiled optimised at once rather than run slowly for the first loads
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public static void LockedLook(Transform locked, Levels.TileFile tile, float cs)
    {
        var w = tile.Width;
        var d = tile.Depth;
        // Half the tile's extent, subtracted below because the locked transform is taken to be at
        // the tile's middle, while cells count from a corner.
        var half = new Vector3(w * cs / 2, 0, d * cs / 2);
        // The cover lies just above the floor so the two surfaces do not coincide. Dividing by 10
        // suits a plane mesh ten units wide: 6 cells of size 1 give a scale of 0.6.
        Part(PrimitiveType.Plane, locked, Tarp, "Cover", new Vector3(0, 0.02f, 0), new Vector3(w * cs / 10f, 1, d * cs / 10f), isStatic: true);
        for (var z = 0; z < d; z++)
            for (var x = 0; x < w; x++)
            {
                // Skips inner cells, leaving the border: a 4 by 3 tile has 12 cells, 2 of them
                // inner, so it gets 10 crates. A tile one or two cells wide is filled completely.
                if (x != 0 && z != 0 && x != w - 1 && z != d - 1) continue;
                // The half puts the crate at the cell's centre. With 4 columns of size 1, column 0
                // lands at -1.5 and column 3 at 1.5. The height of 0.4 is half the crate's 0.8, so
                // it stands on the floor.
                var p = new Vector3((x + 0.5f) * cs, 0.4f * cs, (z + 0.5f) * cs) - half;
                // The parity of x + z alternates the two browns like a chessboard, and the 0.92
                // width leaves a narrow gap between neighbours.
                Part(PrimitiveType.Cube, locked, ((x + z) & 1) == 0 ? Crate : CrateDark, "Crate", p, new Vector3(cs * 0.92f, cs * 0.8f, cs * 0.92f), isStatic: true);
            }
        var lockObj = new SceneObject("Padlock", locked);
        // The cell size raises the padlock but does not enlarge it, as the sizes of its parts
        // below are fixed.
        lockObj.Transform.LocalPosition = new Vector3(0, 2.2f * cs, 0);
        lockObj.Transform.LocalEulerAngles = new Vector3(-25, 0, 0);
        Part(PrimitiveType.Cube, lockObj.Transform, Gold, "Lock Body", Vector3.Zero, new Vector3(1.6f, 1.3f, 0.5f));
        // The legs reach from 0.55 to 1.35 and the body ends at 0.65, so they sink 0.1 into it and
        // no gap shows.
        Part(PrimitiveType.Cube, lockObj.Transform, Steel, "Shackle Left", new Vector3(-0.5f, 0.95f, 0), new Vector3(0.22f, 0.8f, 0.22f));
        Part(PrimitiveType.Cube, lockObj.Transform, Steel, "Shackle Right", new Vector3(0.5f, 0.95f, 0), new Vector3(0.22f, 0.8f, 0.22f));
        // At 1.22 wide the bar ends flush with the outer sides of the legs, 0.61 from the middle.
        Part(PrimitiveType.Cube, lockObj.Transform, Steel, "Shackle Top", new Vector3(0, 1.3f, 0), new Vector3(1.22f, 0.22f, 0.22f));
        // The body's front face is at -0.25, so a centre at -0.26 lets the thin keyhole stick out
        // of it.
        Part(PrimitiveType.Sphere, lockObj.Transform, Dark, "Keyhole", new Vector3(0, 0.05f, -0.26f), new Vector3(0.3f, 0.3f, 0.05f));
    }

    /// <summary>A flat yellow pad with a price label floating over it; returns the label.</summary>
    public static Label BuyPad(Transform pad, float cs, WorldLabels labels)
    {
        Part(PrimitiveType.Cylinder, pad, PadRim, "Rim", new Vector3(0, 0.03f, 0), new Vector3(1.25f * cs, 0.03f, 1.25f * cs));
        // Narrower than the rim, so white shows round it, and both higher and thicker, so its top
        // is not hidden by the rim's.
        Part(PrimitiveType.Cylinder, pad, PadYellow, "Pad", new Vector3(0, 0.05f, 0), new Vector3(1.05f * cs, 0.04f, 1.05f * cs));
        // over the pad; a digger standing on the pad lifts it higher (PriceTagLift, added by the level builder)
        var root = labels.Add(pad.SceneObject, "Price", new Vector3(0, 1.9f * cs, 0), new Vector2(150, 56));
        // Panel is a white shape, so this tint alone decides its colour and lets the scene show
        // through a little.
        UiObjects.Image(root.Transform, "Back", new Vector2(0.5f), Vector2.Zero, new Vector2(150, 56), Panel, new Vector4(0.15f, 0.12f, 0.25f, 0.8f));
        UiObjects.Image(root.Transform, "Coin", new Vector2(0.5f), new Vector2(-46, 0), new Vector2(38, 38), Coin);
        // The text starts as "0"; the caller writes the real price through the returned label.
        return UiObjects.Label(root.Transform, "Amount", "0", new Vector2(0.5f), new Vector2(18, 0), new Vector2(100, 50), 32);
    }

    /// <summary>A short word floating over a piece, shown while the piece is.</summary>
    public static Label WorldLabel(WorldLabels labels, Transform over, string text, Vector3 offset, Vector4 color)
    {
        // The text also names the element, and changing the label's text later does not rename it.
        var root = labels.Add(over.SceneObject, text, offset, new Vector2(160, 50));
        var label = UiObjects.Label(root.Transform, "Label", text, new Vector2(0.5f), Vector2.Zero, new Vector2(160, 50), 34);
        label.Color = color;
        return label;
    }
}
