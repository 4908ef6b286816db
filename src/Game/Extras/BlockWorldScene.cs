/*
 * Builds a playable voxel scene entirely in code and registers it with the engine under a name.
 * Build works in dependency order: the chunk template and block table go to the world, the
 * generator gets its biome, world and seed, and only then is the generator asked for a start
 * point. The player, camera, cell markers and HUD follow, each wired to the objects made before
 * it. The class keeps no mutable state, so each call to Build makes its own set of objects.
 */
using System.Numerics;
using Corvane.Procedural.Voxels;
using Engine;
using Engine.UI;

namespace Delvrun.Extras;

/// <summary>
/// The "blockworld" scene: a 16 × 16-chunk block world from the generator, walked in first person (WASD, mouse look,
/// Space to jump, Shift to sprint; left click breaks, right click places, the wheel picks the block), with the
/// debug overlay, a crosshair and the selected block.
/// </summary>
public static class BlockWorldScene
{
    public const string Name = "blockworld";

    private static readonly Vector4 Sky = new(0.6f, 0.82f, 1f, 1f);

    public static void Register(EngineRuntime runtime) => runtime.Scenes.Register(Name, -1, Build);

    /// <summary>
    /// Makes a new asset on each call, so changing one scene's biome leaves the next one's alone.
    /// The lodes' height ranges overlap: a height of 3 lies within all five, while 14 lies only
    /// within Dirt's.
    /// </summary>
    public static BiomeAttributes Biome() => new()
    {
        Name = "Meadows",
        biomeName = "Meadows",
        solidGroundHeight = 3,
        terrainHeight = 12,
        terrainScale = 0.55f,
        lodes =
        [
            new Lode { nodeName = "Dirt", blockID = 5, minHeight = 1, maxHeight = 16, scale = 0.1f, threshold = 0.54f, noiseOffset = 0 },
            new Lode { nodeName = "Sand", blockID = 6, minHeight = 2, maxHeight = 12, scale = 0.15f, threshold = 0.56f, noiseOffset = 500 },
            new Lode { nodeName = "Coal", blockID = 7, minHeight = 1, maxHeight = 10, scale = 0.3f, threshold = 0.57f, noiseOffset = 100 },
            new Lode { nodeName = "Gold", blockID = 8, minHeight = 1, maxHeight = 7, scale = 0.35f, threshold = 0.6f, noiseOffset = 200 },
            new Lode { nodeName = "Crystal", blockID = 12, minHeight = 1, maxHeight = 5, scale = 0.4f, threshold = 0.6f, noiseOffset = 300 },
        ],
    };

    public static void Build(Scene scene)
    {
        ExtrasSceneKit.Sun(scene, new Vector3(55, -40, 0), 0.8f, new Vector4(0.55f, 0.58f, 0.68f, 1f));
        var blocks = BlockAtlas.BlockInfo();
        var atlas = new Material("Blocks", Vector4.One) { Texture = BlockAtlas.Texture() };

        // The template carries the mesh components, the atlas material and the block table; the
        // world gets its VoxelChunk below, so the template has to be complete first.
        var template = SceneObject.CreateTemplate("Chunk");
        template.AddComponent<MeshFilter>();
        template.AddComponent<MeshRenderer>().Material = atlas;
        template.AddComponent<VoxelChunk>().blockInfo = blocks;

        var worldObject = scene.CreateObject("World");
        var world = worldObject.AddComponent<World>();
        world.chunkTemplate = template.GetComponent<VoxelChunk>();
        // The same table the template holds, so chunks and world read a block ID alike.
        world.blockInfo = blocks;
        var gen = worldObject.AddComponent<WorldGen>();
        gen.biome = Biome();
        gen.world = world;
        gen.seed = 1234;

        // Needs the biome, world and seed set above, because it queries the generator for the
        // ground height.
        var start = SpawnPoint(world, gen);
        var playerObject = scene.CreateObject("Player");
        playerObject.Transform.Position = start;
        playerObject.Transform.EulerAngles = new Vector3(0, 35, 0);
        // Parented to the player, so 1.62 is the eye height above the player's origin and the view
        // moves with the body.
        var camera = ExtrasSceneKit.MainCamera(scene, new Vector3(0, 1.62f, 0), Sky, far: 60f, fov: 70f, parent: playerObject.Transform);
        // A close near plane keeps a block right in front of the eye from being cut open.
        camera.NearClip = 0.05f;
        camera.Transform.LocalEulerAngles = new Vector3(22, 0, 0);
        var player = playerObject.AddComponent<Player>();
        player.world = world;
        player.cam = camera.Transform;
        var carver = playerObject.AddComponent<PlayerInteractionWorld>();
        carver.world = world;
        // the carver is there for its position and chunk (the overlay reads them); it does not dig
        carver.Enabled = false;
        var respawn = playerObject.AddComponent<FallRespawn>();
        // The same point the player starts from, so a respawn also lands on the generated ground.
        respawn.spawn = start;

        player.highlightBlock = Marker(scene, "Highlight Block", true);
        player.placeBlock = Marker(scene, "Place Block", false);

        var hud = ExtrasSceneKit.Hud(scene, "BLOCK WORLD",
            "<b>{0}</b> move  ·  mouse look  ·  <b>Space</b> jump  ·  <b>Shift</b> sprint  ·  click breaks  ·  right click places  ·  wheel: block");
        // Relies on the HUD having children named "Hints" and "Title"; renaming either makes these
        // lookups fail while the scene is being built.
        hud.Transform.Find("Hints")!.SceneObject.AddComponent<MoveKeysLabel>();
        var title = hud.Transform.Find("Title")!.SceneObject;
        title.AddComponent<FadeAfter>().seconds = 4f;
        var cross = UiObjects.Label(hud.Transform, "Crosshair", "+", new Vector2(0.5f), Vector2.Zero, new Vector2(60, 60), 44);
        cross.OutlineWidth = 3;
        var selected = UiObjects.Label(hud.Transform, "Selected Block", "", new Vector2(0.5f, 0), new Vector2(0, 80), new Vector2(600, 50), 30);
        selected.Color = FlowUi.Gold;
        player.selectedBlockText = selected;
        var debug = UiObjects.Label(hud.Transform, "Debug Screen", "", new Vector2(0, 1), new Vector2(20, -20), new Vector2(420, 130), 22);
        // Pivot and anchor are both the top left corner, so the offset (20, -20) is the margin
        // from the screen's corner to the text's.
        debug.RectTransform.Pivot = new Vector2(0, 1);
        debug.Alignment = TextAnchor.UpperLeft;
        debug.WordWrap = false;
        var screen = debug.SceneObject.AddComponent<DebugScreen>();
        screen.text = debug;
        screen.world = world;
        screen.playerInteractionWorld = carver;

        var tools = scene.CreateObject("Block World Tools");
        // A fixed step of about 8.3 ms.
        tools.AddComponent<FixedStepOverride>().step = 1f / 120f;
        var stats = tools.AddComponent<BlockWorldStats>();
        stats.world = world;
        ExtrasSceneKit.Finish(scene, "Block world", player);
    }

    /// <summary>Above the ground in the middle of the world.</summary>
    private static Vector3 SpawnPoint(World world, WorldGen gen)
    {
        // Size in blocks: X and Z multiply chunks by blocks per chunk, while Y is a single chunk's
        // height, as the world is one chunk tall.
        var size = new Vector3Int(world.size.X * world.chunkSize.X, world.chunkSize.Y, world.size.Z * world.chunkSize.Z);
        // The integer division picks a whole column and the half centres the player on it: a width
        // of 256 gives 128.5.
        float x = size.X / 2 + 0.5f, z = size.Z / 2 + 0.5f;
        // Scans from the top down, so the first non-empty block is the surface and not a cave
        // floor. A block at y = 9 has its top at 10, and the player starts at 10.01, just clear of
        // it. Layer 0 is not tested.
        for (var y = size.Y - 1; y > 0; y--)
            if (gen.GetVoxel(new Vector3(x, y, z)) != 0) return new Vector3(x, y + 1.01f, z);
        // Reached when the column is empty above layer 0: the player then starts at the world's
        // top.
        return new Vector3(x, size.Y, z);
    }

    /// <summary>A cell marker: its origin at the cell's corner, with a faint box round the cell when it is to be seen.</summary>
    private static Transform Marker(Scene scene, string name, bool visible)
    {
        var marker = scene.CreateObject(name);
        if (visible)
        {
            var glass = new Material(name, new Vector4(1f, 1f, 1f, 0.22f)) { Transparent = true, Lit = false };
            var box = PrimitiveMeshes.CreateObject(PrimitiveType.Cube, marker.Transform, glass, "Box");
            // The cube is centred on its own origin, so half a unit on each axis moves it over the
            // cell that starts at the marker's corner. At scale 1.02 it spans -0.01 to 1.01, which
            // keeps its faces from flickering against the block's.
            box.Transform.LocalPosition = new Vector3(0.5f);
            box.Transform.LocalScale = new Vector3(1.02f);
            var edge = marker.AddComponent<LineRenderer>();
            edge.Loop = false;
            var path = CubeEdgePath();
            edge.PositionCount = path.Length;
            for (var i = 0; i < path.Length; i++) edge.SetPosition(i, path[i]);
            edge.Width = 0.03f;
            edge.Color = new Vector4(0.1f, 0.08f, 0.2f, 0.9f);
            // The path is in the marker's local space, so the outline moves along with the marker.
            edge.UseWorldSpace = false;
        }
        // Both markers start hidden; the one without visuals serves only as a position.
        marker.SetActive(false);
        return marker.Transform;
    }

    /// <summary>One path along all twelve edges of a unit cube (some edges twice).</summary>
    private static Vector3[] CubeEdgePath()
    {
        // The same 0.01 margin as the box in Marker; change the two together.
        const float a = -0.01f, b = 1.01f;
        // Sixteen points give fifteen segments: the bottom ring, one upright, the top ring, then
        // the other three uprights, joined by three edges already drawn.
        return
        [
            new(a, a, a), new(b, a, a), new(b, a, b), new(a, a, b), new(a, a, a),
            new(a, b, a), new(b, b, a), new(b, b, b), new(a, b, b), new(a, b, a),
            new(b, b, a), new(b, a, a), new(b, a, b), new(b, b, b), new(a, b, b), new(a, a, b),
        ];
    }
}
