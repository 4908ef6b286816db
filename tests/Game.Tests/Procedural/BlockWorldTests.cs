/*
 * Builds small voxel worlds in code and checks their generation, lookups, edits and meshes.
 * FlatWorld gives a whole world with known ground, while EmptyChunk gives a lone chunk whose Map a
 * test fills before calling CreateMesh. Block numbers in the expected values are positions in the
 * list made by Blocks. Two meshes matter for a chunk: Mesh keeps the faces on the chunk's border,
 * and DrawnMesh drops those that a neighbouring chunk covers.
 */
using System.Numerics;
using Corvane.Procedural.Voxels;
using Engine;

namespace Game.Tests.Procedural;

public class BlockWorldTests
{
    /// <summary>
    /// A block's id is its index here: 0 Air, 1 Bedrock, 2 Stone, 3 Grass, 4 Leaves, 5 Dirt.
    /// Reordering the list would break the columns and map values the tests expect.
    /// </summary>
    private static BlockInfo Blocks() => new()
    {
        blocktypes =
        [
            BlockType.AllSides("Air", false, 0),
            BlockType.AllSides("Bedrock", true, 0),
            BlockType.AllSides("Stone", true, 1),
            BlockType.Sides("Grass", true, 2, 3, 4),
            BlockType.AllSides("Leaves", false, 5),
            BlockType.AllSides("Dirt", true, 4),
        ],
    };

    /// <summary>A world of <paramref name="chunks"/> × <paramref name="chunks"/> chunks filled by a flat generator (ground top at y = 8).</summary>
    internal static (Harness H, World World) FlatWorld(int chunks = 3, Vector3? blockSize = null, int solidGround = 8)
    {
        var h = new Harness();
        var template = SceneObject.CreateTemplate("Chunk");
        template.AddComponent<MeshFilter>();
        template.AddComponent<MeshRenderer>();
        var blocks = Blocks();
        template.AddComponent<VoxelChunk>().blockInfo = blocks;
        World world = null!;
        var o = h.Object("World");
        // The object stays inactive until World and WorldGen have their fields, so that neither
        // starts up half configured.
        o.SetActive(false);
        world = o.AddComponent<World>();
        world.chunkTemplate = template.GetComponent<VoxelChunk>();
        world.size = new Vector3Int(chunks, 1, chunks);
        world.blockSize = blockSize ?? Vector3.One;
        world.blockInfo = blocks;
        var gen = o.AddComponent<WorldGen>();
        // A terrainHeight of 0 leaves no hills, so the grass lies at solidGround in every column.
        gen.biome = new BiomeAttributes { solidGroundHeight = solidGround, terrainHeight = 0, terrainScale = 1 };
        o.SetActive(true);
        // The chunks are filled and meshed in these frames; tests read them right after the
        // return.
        h.Step(2);
        // The harness passes to the caller, who has to dispose of it, hence the using (h) blocks
        // in the tests.
        return (h, world);
    }

    /// <summary>
    /// Makes a chunk with no World behind it. The new byte array is all 0, which is Air, and
    /// meshFilter is set by hand because the component is added after the chunk.
    /// </summary>
    private static VoxelChunk EmptyChunk(Harness h)
    {
        var chunk = h.Add<VoxelChunk>("Chunk", setup: c => c.blockInfo = Blocks());
        chunk.SceneObject.AddComponent<MeshFilter>();
        chunk.meshFilter = chunk.GetComponent<MeshFilter>();
        chunk.SetData(new byte[16, 16, 16]);
        return chunk;
    }

    [Fact]
    public void Block_faces_are_culled_between_neighbours_whatever_their_types()
    {
        using var h = new Harness();
        var chunk = EmptyChunk(h);
        chunk.Map[5, 5, 5] = 2;
        chunk.CreateMesh();
        // One free block has 6 faces: 6 × 4 = 24 vertices and 6 × 6 = 36 triangle indices.
        Assert.Equal(24, chunk.vertices.Count);
        Assert.Equal(36, chunk.triangles.Count);
        Assert.Equal(24, chunk.Mesh!.VertexCount);

        // Leaves are not solid, yet the two touching faces go all the same: 12 - 2 = 10 faces.
        chunk.Map[6, 5, 5] = 4;
        chunk.CreateMesh();
        Assert.Equal(10 * 4, chunk.vertices.Count);
        Assert.Equal(10 * 6, chunk.triangles.Count);
    }

    [Fact]
    public void A_block_on_the_chunk_border_shows_its_outer_faces()
    {
        using var h = new Harness();
        var chunk = EmptyChunk(h);
        chunk.Map[0, 0, 0] = 2;
        chunk.Map[1, 0, 0] = 2;
        chunk.CreateMesh();
        // two blocks: 10 faces, the outer ones on the chunk's border among them
        Assert.Equal(40, chunk.vertices.Count);
        // The cells at x = -1 and y = -1 lie outside the map and must count as empty, or these
        // faces would be missing.
        Assert.Contains(chunk.Mesh!.Normals, n => n == new Vector3(-1, 0, 0));
        Assert.Contains(chunk.Mesh.Normals, n => n == new Vector3(0, -1, 0));
    }

    [Fact]
    public void Quads_wind_outward_and_take_their_atlas_cell()
    {
        using var h = new Harness();
        var chunk = EmptyChunk(h);
        chunk.Map[3, 3, 3] = 3;
        chunk.CreateMesh();
        var mesh = chunk.Mesh!;
        // A copy is taken because RecalculateNormals replaces the mesh's normals. The recalculated
        // ones follow the winding, so a quad wound inward would come out with its normal reversed
        // and fail the comparison.
        var normals = (Vector3[])mesh.Normals.Clone();
        mesh.RecalculateNormals();
        Assert.Equal(normals, mesh.Normals);
        // the top (face 2) comes third and uses grass top, cell 2: u 0.5..0.75, v 0.75..1
        var top = Enumerable.Range(8, 4).Select(i => mesh.UV[i]).ToArray();
        Assert.Equal(new Vector3(0, 1, 0), normals[8]);
        Assert.Equal(0.5f, top.Min(t => t.X));
        Assert.Equal(0.75f, top.Max(t => t.X));
        Assert.Equal(0.75f, top.Min(t => t.Y));
        Assert.Equal(1f, top.Max(t => t.Y));
    }

    /// <summary>
    /// The atlas is 4 × 4 cells of 0.25, and v counts up from the bottom. Cell 5 is column 1, row
    /// 1, so u = 0.25 and v = 1 - 2 × 0.25 = 0.5.
    /// </summary>
    [Theory]
    [InlineData(5, 0.25f, 0.5f)]
    [InlineData(0, 0f, 0.75f)]
    [InlineData(15, 0.75f, 0f)]
    public void Atlas_cells_run_left_to_right_then_down(int cell, float u, float v) =>
        Assert.Equal((u, v), VoxelChunk.AtlasCell(cell));

    [Fact]
    public void An_invalid_face_index_logs_and_gives_cell_0()
    {
        var log = new Log();
        var lines = new List<string>();
        log.MessageLogged += m => lines.Add(m.Text);
        // Faces run from 0 to 5, so 6 is the first index past the end; it gives 0 and one log line
        // instead of an exception.
        Assert.Equal(0, BlockType.Sides("Grass", true, 2, 3, 4).GetTextureID(6, log));
        Assert.Equal(["Error in GetTextureID; invalid face index"], lines);
    }

    [Fact]
    public void The_flat_generator_lays_bedrock_stone_dirt_and_grass()
    {
        var (h, world) = FlatWorld();
        using (h)
        {
            var gen = world.GetComponent<WorldGen>()!;
            var column = Enumerable.Range(0, 16).Select(y => gen.GetVoxel(new Vector3(20, y, 20))).ToArray();
            // From the bottom up: bedrock at y = 0, stone at 1 to 4, dirt at 5 to 7, grass at 8,
            // then air.
            Assert.Equal(new byte[] { 1, 2, 2, 2, 2, 5, 5, 5, 3, 0, 0, 0, 0, 0, 0, 0 }, column);
            // A position outside the world is air at any height, even where ground would be.
            Assert.Equal(0, gen.GetVoxel(new Vector3(-1, 3, 20)));
            Assert.All(world.chunks.Cast<VoxelChunk>(), c => Assert.True(c.isVoxelMapPopulated));
            Assert.Equal("Chunk 2, 1", world.chunks[2, 1]!.Name);
        }
    }

    [Fact]
    public void Lodes_replace_stone_between_their_heights_and_a_later_lode_wins()
    {
        var (h, world) = FlatWorld();
        using (h)
        {
            var gen = world.GetComponent<WorldGen>()!;
            // The chunks are already built by now. The lodes still count because GetVoxel works
            // its answer out from the biome at the time of the call.
            gen.biome!.lodes =
            [
                new Lode { blockID = 4, minHeight = 0, maxHeight = 4, scale = 1, threshold = -1 },
                new Lode { blockID = 2, minHeight = 2, maxHeight = 4, scale = 1, threshold = -1 },
            ];
            var column = Enumerable.Range(0, 6).Select(y => gen.GetVoxel(new Vector3(20, y, 20))).ToArray();
            // The lower bound is exclusive: the second lode starts at 2 but y = 2 still holds 4
            // from the first. At y = 3 both apply and the later one gives 2. Bedrock at y = 0 and
            // dirt at y = 5 are not replaced.
            Assert.Equal(new byte[] { 1, 4, 4, 2, 2, 5 }, column);
        }
    }

    [Fact]
    public void The_outer_ring_of_chunks_never_holds_a_solid_block()
    {
        var (h, world) = FlatWorld();
        using (h)
        {
            // Dirt at y = 7 and grass at y = 8 are solid, and the air at y = 9 is not.
            Assert.True(world.CheckForVoxel(new Vector3(20.5f, 7.5f, 20.5f)));
            Assert.True(world.CheckForVoxel(new Vector3(20.5f, 8.5f, 20.5f)));
            Assert.False(world.CheckForVoxel(new Vector3(20.5f, 9.5f, 20.5f)));
            // The world is 48 wide and its middle chunk spans 16 to 32 in x and z. The first four
            // points fall in the ring around it, the last one outside the world. The ring's maps
            // do hold blocks; it is CheckForVoxel that reports them as not solid.
            foreach (var p in new[] { new Vector3(5, 4, 20), new Vector3(20, 4, 5), new Vector3(40, 4, 20), new Vector3(20, 4, 47.9f), new Vector3(-0.5f, 4, 20) })
                Assert.False(world.CheckForVoxel(p), $"{p}");
            Assert.False(world.CheckForVoxel(new Vector3(20, -0.5f, 20)));
            // The world is 16 high, so y = 16 is the first position above it.
            Assert.False(world.CheckForVoxel(new Vector3(20, 16, 20)));
        }
    }

    [Fact]
    public void Positions_outside_the_world_find_no_chunk()
    {
        var (h, world) = FlatWorld();
        using (h)
        {
            // -0.5 has to round down to chunk -1; cutting it towards zero would wrongly find chunk
            // 0.
            Assert.Null(world.GetChunkFromVector3(new Vector3(-0.5f, 3, 10)));
            Assert.Null(world.GetChunkFromVector3(new Vector3Int(-1, 3, 10)));
            Assert.Null(world.GetChunkFromVector3(new Vector3Int(48, 3, 10)));
            // z = 15 is the last cell of chunk row 0 and z = 16 the first of row 1, so these two
            // lines pin the border from both sides.
            Assert.Same(world.chunks[0, 0], world.GetChunkFromVector3(new Vector3Int(0, 3, 15)));
            Assert.Same(world.chunks[2, 1], world.GetChunkFromVector3(new Vector3(47.9f, 3, 16)));
            // ChunkCoord itself does no range check: x = -0.5 gives -1 and z = 16.2 gives 1.
            var coord = new ChunkCoord(new Vector3(-0.5f, 0, 16.2f), world.ChunkSize, world.BlockSize);
            Assert.Equal((-1, 1), (coord.x, coord.z));
        }
    }

    [Fact]
    public void With_blocks_of_size_2_every_chunk_is_filled_and_found_by_its_size()
    {
        // Blocks 2 wide make a chunk 16 × 2 = 32 wide and the world 96 wide. Their height stays 1,
        // so the ground is still at y = 8.
        var (h, world) = FlatWorld(blockSize: new Vector3(2, 1, 2));
        using (h)
        {
            var far = world.chunks[2, 2]!;
            Assert.Equal(new Vector3(64, 0, 64), far.Transform.Position);
            // The last column of the last chunk is filled too, with grass on top.
            Assert.Equal(3, far.Map[15, 8, 15]);
            // 95 / 32 and 70 / 32 both round down to 2.
            Assert.Same(far, world.GetChunkFromVector3(new Vector3(95, 3, 70)));
            var coord = world.GetChunkCoordFromVector3(new Vector3(40, 0, 70));
            Assert.Equal((1, 2), (coord.x, coord.z));
            Assert.True(world.CheckForVoxel(new Vector3(47.9f, 7.5f, 40)));
            Assert.NotEqual(0, far.Mesh!.VertexCount);
        }
    }

    [Fact]
    public void An_edit_re_meshes_at_once_and_marks_the_neighbour_across_the_border()
    {
        var (h, world) = FlatWorld();
        using (h)
        {
            var chunk = world.chunks[1, 1]!;
            var neighbour = world.chunks[0, 1]!;
            var before = chunk.Mesh!.VertexCount;
            // x = 16.5 is the first cell of chunk 1, right on the border with chunk 0. One unit
            // down is the dirt at y = 7, which gets dug.
            var top = new Vector3(16.5f, 8.5f, 20.5f);
            Assert.True(world.CheckForVoxel(top - Vector3.UnitY));
            chunk.EditVoxel(top - Vector3.UnitY, 0);
            Assert.False(world.CheckForVoxel(top - Vector3.UnitY));
            // The dug block takes its one border face with it and bares five faces of the blocks
            // around it, so the mesh gains 4 faces, or 16 vertices.
            Assert.NotEqual(before, chunk.Mesh.VertexCount);
            // the cell on the chunk's left border: the chunk beside it re-meshes on its next frame
            Assert.True(neighbour.isDirty);
            var meshed = neighbour.MeshCount;
            h.Step();
            Assert.False(neighbour.isDirty);
            Assert.Equal(meshed + 1, neighbour.MeshCount);

            // a pending re-mesh of a neighbour is kept
            neighbour.SetDirty(true);
            chunk.EditVoxel(new Vector3(16.5f, 6.5f, 20.5f), 0);
            Assert.True(neighbour.isDirty);
            // outside the chunk: nothing
            chunk.EditVoxel(new Vector3(40, 3, 20), 0);
            // The position (40, 3, 20) belongs to chunk (2, 1), at cell (40 - 32, 3, 20 - 16) =
            // (8, 3, 4), and its stone is still there.
            Assert.Equal(2, world.chunks[2, 1]!.Map[8, 3, 4]);
        }
    }

    /// <summary>The faces of a mesh as (normal, lowest corner) pairs.</summary>
    private static List<(Vector3 Normal, Vector3 Corner)> Faces(Mesh mesh) =>
        [.. Enumerable.Range(0, mesh.VertexCount / 4).Select(f => (mesh.Normals[f * 4], mesh.Vertices.Skip(f * 4).Take(4).Aggregate(Vector3.Min)))];

    [Fact]
    public void The_drawn_mesh_leaves_out_only_the_border_faces_a_neighbour_covers()
    {
        var (h, world) = FlatWorld();
        using (h)
        {
            // the middle chunk: every side border face has a neighbour's block against it
            var middle = world.chunks[1, 1]!;
            var all = Faces(middle.Mesh!);
            var drawn = Faces(middle.DrawnMesh!);
            // Top and bottom give 2 × 16 × 16 = 512 faces, and the four sides are 16 wide and 9
            // high, for y = 0 to 8.
            Assert.Equal(512 + 4 * 16 * 9, all.Count);
            // Compared in order, so the drawn mesh has to keep the faces in the sequence of the
            // full one.
            Assert.Equal(all.Where(f => f.Normal.Y != 0), drawn);
            // The bounds stay those of the full mesh, although its side faces are gone.
            Assert.Equal(middle.Mesh!.Bounds, middle.DrawnMesh!.Bounds);
            Assert.Equal(middle.Mesh.UV.Where((_, i) => middle.Mesh.Normals[i].Y != 0), middle.DrawnMesh.UV);

            // a corner chunk keeps the faces on the world's edge
            var corner = world.chunks[0, 0]!;
            var edge = Faces(corner.DrawnMesh!).Where(f => f.Normal.Y == 0).ToList();
            // Two of the corner chunk's sides, those facing -x and -z, have no neighbour: 2 × 16 ×
            // 9 = 288 faces.
            Assert.Equal(2 * 16 * 9, edge.Count);
            Assert.All(edge, f => Assert.True(f.Normal.X < 0 || f.Normal.Z < 0, $"{f}"));

            // a lone chunk (no world) draws its own mesh
            var lone = EmptyChunk(h);
            lone.Map[0, 0, 0] = 2;
            lone.CreateMesh();
            Assert.Same(lone.Mesh, lone.DrawnMesh);
        }
    }

    [Fact]
    public void Digging_a_border_block_shows_the_neighbours_face_behind_it_in_the_same_frame()
    {
        var (h, world) = FlatWorld();
        using (h)
        {
            var chunk = world.chunks[1, 1]!;
            var neighbour = world.chunks[0, 1]!;
            // its right face at its own x = 16 (world x 16, z 20): the vertices are in the chunk's own space
            var face = (new Vector3(1, 0, 0), new Vector3(16, 7, 4));
            // The face belongs to the neighbour's cell (15, 7, 4). The block about to be dug
            // covers it, so it is in the full mesh but not in the drawn one.
            Assert.DoesNotContain(face, Faces(neighbour.DrawnMesh!));
            Assert.Contains(face, Faces(neighbour.Mesh!));
            // an edit made after the neighbour's update this frame still reaches its drawn mesh before the frame ends
            h.Add<EditInUpdate>("Editor", setup: e =>
            {
                e.chunk = chunk;
                e.at = new Vector3(16.5f, 7.5f, 20.5f);
            });
            h.Step();
            Assert.True(h.Runtime.Scenes.FindObjectOfType<EditInUpdate>()!.done);
            // After a single step the flag is already down, so the re-mesh was not put off to the
            // next frame.
            Assert.False(neighbour.isDirty);
            Assert.Contains(face, Faces(neighbour.DrawnMesh!));
        }
    }

    /// <summary>
    /// Digs one block from inside a frame's Update, which a test cannot do between steps. The done
    /// flag keeps it to a single edit and lets the test see that it ran.
    /// </summary>
    private sealed class EditInUpdate : Behaviour
    {
        public VoxelChunk? chunk;
        public Vector3 at;
        public bool done;

        protected override void Update()
        {
            if (done) return;
            chunk!.EditVoxel(at, 0);
            done = true;
        }
    }
}
