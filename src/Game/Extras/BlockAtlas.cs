/*
 * Computes a colour for each texel from its cell number and position, then hands the result out as
 * a texture, along with the block list that refers to its cells. Texture walks the cells and calls
 * Paint per texel, Paint picks the pattern by cell, and the patterns draw their irregularity from
 * Hash. Nothing is random at run time: the same cell and position give the same colour on each
 * build. The constants tie the halves together, since BlockInfo names a cell by the same number
 * that Paint switches on.
 */
using System.Numerics;
using Corvane.Procedural.Voxels;
using Engine;

namespace Delvrun.Extras;

/// <summary>
/// The block world's texture atlas, painted in code: 4 × 4 cells of 16 × 16 texels, each a distinct colour with a
/// simple pattern (speckles, boards, bricks, ore), and the block types that use them.
/// </summary>
public static class BlockAtlas
{
    /// <summary>
    /// The patterns in Paint are laid out by hand for 16 texels (log centre 7.5, ore spots up to
    /// 13, plank joints at 5 and 12), so changing this alone leaves them off-centre or cut off.
    /// </summary>
    public const int CellTexels = 16;
    /// <summary>
    /// Taken from the voxel code's own constant, so the painted grid keeps the same division as the
    /// one the chunks are built with.
    /// </summary>
    private const int Cells = VoxelData.TextureAtlasSizeInBlocks;
    private const int Size = CellTexels * Cells;

    /// <summary>
    /// Atlas cell numbers, counted row by row from the top left; they are not block ids. An id is a
    /// position in the list below, and the two can differ: planks are block 4 on cell 5, dirt is
    /// block 5 on cell 4, crystal ore is block 12 on cell 13.
    /// </summary>
    public const int Bedrock = 0, Stone = 1, GrassTop = 2, GrassSide = 3, Dirt = 4, Planks = 5, Sand = 6, Coal = 7,
        Gold = 8, Bricks = 9, Cobble = 10, LogTop = 11, LogSide = 12, Crystal = 13, Snow = 14, Leaves = 15;

    /// <summary>Block ids of the world: the generator's 1 bedrock, 2 stone, 3 grass, 5 dirt; the rest for lodes and building.</summary>
    public static BlockInfo BlockInfo() => new()
    {
        Name = "Blocks",
        blocktypes =
        [
            BlockType.AllSides("Air", false, 0),
            BlockType.AllSides("Bedrock", true, Bedrock),
            BlockType.AllSides("Stone", true, Stone),
            BlockType.Sides("Grass", true, GrassTop, GrassSide, Dirt),
            BlockType.AllSides("Planks", true, Planks),
            BlockType.AllSides("Dirt", true, Dirt),
            BlockType.AllSides("Sand", true, Sand),
            BlockType.AllSides("Coal ore", true, Coal),
            BlockType.AllSides("Gold ore", true, Gold),
            BlockType.AllSides("Bricks", true, Bricks),
            BlockType.AllSides("Cobblestone", true, Cobble),
            BlockType.Sides("Log", true, LogTop, LogSide, LogTop),
            BlockType.AllSides("Crystal ore", true, Crystal),
            BlockType.AllSides("Snow", true, Snow),
            BlockType.AllSides("Leaves", true, Leaves),
        ],
    };

    /// <summary>The atlas texture: cell t at the texture coordinates the chunk gives it (cell 0 top-left, v up).</summary>
    public static Texture Texture()
    {
        var tex = new Texture("Block Atlas", Size, Size) { Filter = TextureFilterMode.Pixel };
        for (var cell = 0; cell < Cells * Cells; cell++)
        {
            // With 4 cells a row and 64 texels a side, cell 5 is row 1, column 1: its top line
            // goes to texture row 47 and its bottom line to row 32.
            var row = cell / Cells;
            var column = cell % Cells;
            // the renderer samples texture row 0 at v = 0 while the chunk's v runs upward: a cell's top is its last row
            var topRow = Size - row * CellTexels - 1;
            for (var fy = 0; fy < CellTexels; fy++)
                for (var fx = 0; fx < CellTexels; fx++)
                {
                    // Here fy counts down from the cell's top, which is why Paint can treat y = 0
                    // as the upper edge, as the grass fringe does.
                    var c = Paint(cell, fx, fy);
                    // a soft bevel keeps neighbouring blocks apart
                    if (fx == 0 || fy == 0) c *= 1.08f;
                    else if (fx == CellTexels - 1 || fy == CellTexels - 1) c *= 0.86f;
                    tex.SetPixel(column * CellTexels + fx, topRow - fy, B(c.X), B(c.Y), B(c.Z), 255);
                }
        }
        tex.MarkChanged();
        return tex;
    }

    /// <summary>
    /// Rounds to the nearest step and clamps, which the bevel depends on: a white snow texel times
    /// 1.08 comes to 275 and has to end at 255 instead of wrapping round in the byte.
    /// </summary>
    private static byte B(float v) => (byte)Math.Clamp((int)(v * 255 + 0.5f), 0, 255);

    /// <summary>
    /// Keeps only the three colour parts so they can be blended as a Vector3; Texture writes alpha
    /// as 255 itself.
    /// </summary>
    private static Vector3 Hex(string hex)
    {
        var c = Engine.UI.UiColor.Hex(hex);
        return new Vector3(c.X, c.Y, c.Z);
    }

    /// <summary>A fixed pseudo-random number in 0..1 per texel and cell.</summary>
    private static float Hash(int cell, int x, int y)
    {
        // Relies on integer arithmetic that wraps: Speckle passes cell + 31, and from 30 upward
        // the first product no longer fits an int. In a checked context it would throw.
        var h = (uint)(cell * 73856093) ^ (uint)(x * 19349663) ^ (uint)(y * 83492791);
        h ^= h >> 13;
        h *= 0x5bd1e995;
        h ^= h >> 15;
        // Uses the low 16 bits, so both 0 and 1 can come out; callers that turn this into an
        // integer must allow for exactly 1.
        return (h & 0xFFFF) / 65535f;
    }

    /// <summary>
    /// About the given share of texels goes three quarters of the way to b, and the rest drift at
    /// most a fifth of the way. The second hash uses another cell number so that the drift does not
    /// follow from the value that failed the test.
    /// </summary>
    private static Vector3 Speckle(Vector3 a, Vector3 b, float amount, int cell, int x, int y) =>
        Vector3.Lerp(a, b, Hash(cell, x, y) < amount ? 0.75f : Hash(cell + 31, x, y) * 0.2f);

    private static bool Blob(int cell, int x, int y, (int X, int Y)[] centres, float radius)
    {
        foreach (var (cx, cy) in centres)
        {
            var dx = x - cx;
            var dy = y - cy;
            // The hash adds 0 to 2 to the squared distance and so roughens the rim. With radius
            // 1.6 the limit is 2.56: the centre is in for any hash, a direct neighbour up to a
            // hash of 0.78, a diagonal one up to 0.28, and two texels away is out.
            if (dx * dx + dy * dy + Hash(cell, x, y) * 2 <= radius * radius) return true;
        }
        return false;
    }

    /// <summary>
    /// Shared by coal, gold and crystal; their blots differ in outline because the cell number goes
    /// into the hash.
    /// </summary>
    private static readonly (int, int)[] OreSpots = [(4, 4), (11, 6), (6, 11), (12, 13)];

    private static Vector3 Paint(int cell, int x, int y)
    {
        switch (cell)
        {
            case Bedrock: return Speckle(Hex("#4A4E5C"), Hex("#23252E"), 0.35f, cell, x, y);
            case Stone: return StoneAt(cell, x, y);
            case GrassTop: return Speckle(Hex("#5BC94A"), Hex("#3E9E35"), 0.22f, cell, x, y);
            case GrassSide:
                {
                    // One hash per column, with y fixed at 0, gives the grass a ragged lower edge
                    // 3 to 5 texels deep, or 6 when the hash is exactly 1.
                    var fringe = 3 + (int)(Hash(cell, x, 0) * 3);
                    return y < fringe ? Speckle(Hex("#5BC94A"), Hex("#3E9E35"), 0.2f, cell, x, y) : DirtAt(cell, x, y);
                }
            case Dirt: return DirtAt(cell, x, y);
            case Planks:
                {
                    var seam = y % 4 == 3;
                    // Boards are four rows high including the seam; the joint alternates between
                    // columns 5 and 12 so that it does not line up from board to board.
                    var joint = x == ((y / 4) % 2 == 0 ? 5 : 12);
                    var wood = Vector3.Lerp(Hex("#E2A65B"), Hex("#C98A45"), Hash(cell, x / 3, y / 4));
                    return seam || joint ? Hex("#8A5A2B") : wood;
                }
            case Sand: return Speckle(Hex("#F6DE8D"), Hex("#E3C46A"), 0.25f, cell, x, y);
            // The surrounding rock is painted with Stone's cell number, not the ore's, so it
            // matches a plain stone block texel for texel.
            case Coal: return Blob(cell, x, y, OreSpots, 1.6f) ? Hex("#262626") : StoneAt(Stone, x, y);
            case Gold: return Blob(cell, x, y, OreSpots, 1.6f) ? Vector3.Lerp(Hex("#FFD23F"), Hex("#FFF3A8"), Hash(cell, x, y) * 0.6f) : StoneAt(Stone, x, y);
            case Bricks:
                {
                    var mortarRow = y % 5 == 4;
                    // Odd courses shift by half a brick: mortar falls on columns 7 and 15 in even
                    // courses, and on 3 and 11 in odd ones. The same offset goes into the tint's
                    // hash, which keeps one colour across a whole brick.
                    var offset = (y / 5) % 2 == 0 ? 0 : 4;
                    var mortarCol = (x + offset) % 8 == 7;
                    return mortarRow || mortarCol ? Hex("#E8DCCB") : Vector3.Lerp(Hex("#D9534F"), Hex("#B8403C"), Hash(cell, (x + offset) / 8, y / 5));
                }
            case Cobble:
                {
                    var edge = Hash(cell, x / 4 + 7, y / 4) > 0.5f ? (x % 4 == 0 || y % 5 == 0) : (x % 5 == 0 || y % 4 == 0);
                    return edge ? Hex("#5E6270") : Vector3.Lerp(Hex("#A7ABB8"), Hex("#8D919E"), Hash(cell, x / 4, y / 4));
                }
            case LogTop:
                {
                    // The middle of 16 texels lies between 7 and 8, hence 7.5. Beyond 6.8 is bark;
                    // inside, the whole part of the distance alternates the ring colours.
                    var d = MathF.Sqrt((x - 7.5f) * (x - 7.5f) + (y - 7.5f) * (y - 7.5f));
                    if (d > 6.8f) return Hex("#6B4A2B");
                    return ((int)d % 2 == 0) ? Hex("#E7C07A") : Hex("#CFA45F");
                }
            case LogSide: return x % 4 == 0 || Hash(cell, x, y / 3) < 0.15f ? Hex("#5A3C22") : Hex("#7A5230");
            case Crystal: return Blob(cell, x, y, OreSpots, 1.8f) ? Vector3.Lerp(Hex("#B07CFF"), Hex("#E6D2FF"), Hash(cell, x, y) * 0.7f) : StoneAt(Stone, x, y);
            case Snow: return Speckle(Hex("#FFFFFF"), Hex("#DDE8F5"), 0.25f, cell, x, y);
            // Leaves have no case of their own and land here, as would any cell number above 15.
            default: return Speckle(Hex("#2F8F3A"), Hex("#1F6B2A"), 0.35f, cell, x, y);
        }
    }

    private static Vector3 StoneAt(int cell, int x, int y) => Speckle(Hex("#9AA0AE"), Hex("#7C8290"), 0.25f, cell, x, y);

    /// <summary>
    /// The cell argument is ignored in favour of Dirt, so the soil below the grass fringe matches
    /// the plain dirt block.
    /// </summary>
    private static Vector3 DirtAt(int cell, int x, int y) => Speckle(Hex("#A86E3F"), Hex("#8A5630"), 0.3f, Dirt, x, y);
}
