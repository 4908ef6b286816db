using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using Corvane.ZuntUtils;
using Engine;
using Engine.UI;

namespace Delvrun.Content.Levels;

/// <summary>
/// Turns a level file into its scene: per tile a <see cref="MazeManager"/> whose child 0 is the solid locked look
/// (holding the tile's buy pad) and child 1 the maze, with one chunk root per dirt level (rows of cells, each cell's
/// first child its <see cref="Voxel"/>; a cell's child cubes come from the level's <see cref="ChildCubePool"/> when its
/// voxel is dug); the pieces; walls closing the level in;
/// the ground; the player at its start; the camera, light, joystick and the pool of flying gems and coins.
/// </summary>
public static class LevelBuilder
{
    /// <summary>Dig-burst particles per dug cube.</summary>
    public const int BurstParticles = 18;

    /// <summary>The player start, which the builder places itself.</summary>
    public static void Register(LevelBuildHooks hooks) => hooks.Pieces.Add(new PieceDefinition
    {
        Kind = PieceKind.PlayerStart,
        Glyph = '@',
        Noun = "player start",
        Summary = "the player start",
        Unique = true,
        PerLevel = PieceCount.ExactlyOne,
    });

    public static LevelBuildContext Build(Scene scene, LevelFile level, LevelAssets assets, LevelBuildHooks? hooks = null)
    {
        LevelBuildContext? built = null;
        foreach (var _ in BuildInSteps(scene, level, assets, hooks, context => built = context)) { }
        return built!;
    }

    /// <summary>
    /// Builds the level as <see cref="Build"/> does, a piece at a time (a tile, a dirt cube, a wall, a piece, an
    /// extra): each step yields the fraction of the build done, so a scene load can spread the build over frames.
    /// <paramref name="built"/> gets the context once the last step is done.
    /// </summary>
    public static IEnumerable<float> BuildInSteps(Scene scene, LevelFile level, LevelAssets assets, LevelBuildHooks? hooks = null, Action<LevelBuildContext>? built = null)
    {
        hooks ??= LevelBuildHooks.Of(scene.Runtime);
        GameLayers.Dirt(scene.Runtime);
        GameLayers.Walls(scene.Runtime);
        var root = scene.CreateObject("Level " + level.Name);
        var context = new LevelBuildContext
        {
            Scene = scene,
            Level = level,
            Assets = assets,
            Root = root,
            DigParticles = BuildDigParticles(root.Transform),
            GemUnit = Visuals.GemUnit(),
            CoinUnit = Visuals.CoinUnit(),
        };
        BuildPool(scene, context);
        context.ChildCubes = BuildChildCubePool(root.Transform, assets.DirtMaterials, level.CellSize);
        SceneKit.Sun(scene);

        // the work, counted the way it is done, so each step's fraction is the share of the build behind it
        var cells = 0;
        foreach (var tile in level.Tiles)
            for (var z = 0; z < tile.Depth; z++)
                for (var x = 0; x < tile.Width; x++)
                    if (tile.DirtAt(x, z) != null) cells++;
        var bounds = Bounds(level);
        var pieces = level.Tiles.Sum(t => t.Pieces.Count);
        // the census walks every object of the dirt and the pieces, a share of a cube's work each
        double total = level.Tiles.Count + 2.5 * cells + bounds.Walls.Count + bounds.GapFloors.Count + pieces + hooks.Extras.Count + 4;
        var done = 0;
        float Step(int work = 1) => (float)Math.Min(1, (done += work) / total);

        foreach (var tile in level.Tiles)
        {
            var builtTile = BuildTile(context, tile);
            context.Tiles.Add(builtTile);
            yield return Step();
            foreach (var _ in BuildDirt(context, builtTile)) yield return Step();
            foreach (var (dirtLevel, chunk) in builtTile.Chunks.OrderBy(c => c.Key))
                builtTile.Manager.DirtChunks.Add(new MazeManager.DirtChunkSetup { DirtLevel = dirtLevel, DirtChunk = chunk.Transform });
        }
        foreach (var builtTile in context.Tiles)
            foreach (var n in builtTile.File.Neighbours)
                builtTile.Manager.MazesToEnable.Add(context.Tile(n).Root);
        foreach (var _ in MakeVoxelKeysUnique(context)) yield return Step();
        foreach (var _ in BuildBounds(context, bounds)) yield return Step();

        foreach (var builtTile in context.Tiles)
            foreach (var piece in builtTile.File.Pieces)
            {
                hooks.Pieces.Find(piece.Kind.Name)?.Build?.Invoke(context, builtTile, piece);
                yield return Step();
            }

        var (startTile, start) = level.AllPieces().First(p => p.Piece.Kind == PieceKind.PlayerStart);
        context.Player = PlayerFactory.Create(scene, context.CellFloor(startTile, start.X, start.Z), assets.PlayerStats, assets.Inventory);
        context.Overlay = BuildOverlay(scene);
        yield return Step();
        hooks.Camera(context);
        yield return Step();
        // one walk of what was built, for the extras and the autoplay that look for pieces of a kind
        const int ObjectsPerStep = 2048;
        foreach (var _ in ComponentCensus.InSteps(root.Transform, ObjectsPerStep, census => context.Census = census))
            yield return Step(ObjectsPerStep / 4);
        foreach (var extra in hooks.Extras)
        {
            extra(context);
            yield return Step();
        }
        root.AddComponent<BuiltLevel>().Context = context;
        built?.Invoke(context);
        yield return 1f;
    }

    private static BuiltTile BuildTile(LevelBuildContext context, TileFile tile)
    {
        var cs = context.CellSize;
        var root = new SceneObject("Tile " + tile.Name, context.Root.Transform);
        root.Transform.Position = new Vector3(tile.OriginX * cs, 0, tile.OriginZ * cs);
        var size = new Vector3(tile.Width * cs, 0, tile.Depth * cs);
        var centre = root.Transform.Position + size / 2;

        // child 0: the locked look, solid over the whole tile
        var locked = new SceneObject("Locked", root.Transform);
        locked.Transform.Position = centre;
        locked.Layer = GameLayers.WallsLayer;
        var block = locked.AddComponent<BoxCollider>();
        block.Size = new Vector3(size.X, 2.4f * cs, size.Z);
        block.Center = new Vector3(0, 1.2f * cs, 0);
        block.Enabled = false;
        Visuals.LockedLook(locked.Transform, tile, cs);

        // child 1: the maze
        var maze = new SceneObject("Maze", root.Transform);
        maze.Transform.Position = root.Transform.Position;
        var blocker = locked.AddComponent<LockedBlocker>();
        blocker.maze = maze;
        blocker.block = block;

        var floor = PrimitiveMeshes.CreateObject(PrimitiveType.Plane, root.Transform, Visuals.TileFloor(context.Tiles.Count), "Floor");
        floor.Transform.Position = centre + new Vector3(0, 0.005f, 0);
        floor.Transform.LocalScale = new Vector3(size.X / 10f, 1, size.Z / 10f);
        floor.GetComponent<MeshRenderer>()!.Static = true;

        var manager = root.AddComponent<MazeManager>();
        manager.isEnabled = tile.Open;
        manager.mazePrice = tile.Price;
        // each cube is made with its cell's level, the level of the chunk it goes in
        manager.cubesLevelled = true;
        var bounds = root.AddComponent<TileBoundsVisualization>();
        bounds.tileBounds = new Vector3Int(tile.Width, 1, tile.Depth);
        bounds.tileSize = cs;

        var buyArea = BuildBuyPad(context, tile, locked.Transform);
        manager.BuyArea = buyArea;
        // a tile that starts locked shows no dirt until it is bought: its cubes are made asleep, and wake (a few rows
        // a frame) only when it opens, rather than waking with the level to be put to sleep in its first frame
        var asleep = !tile.Open && !new PersistentBool(root.GetUniqueID(), context.Scene.Runtime.Preferences).Value;
        return new BuiltTile { File = tile, Root = root, Locked = locked, Maze = maze, Manager = manager, BuyArea = buyArea, DirtAsleep = asleep };
    }

    private static IEnumerable<int> BuildDirt(LevelBuildContext context, BuiltTile built)
    {
        var tile = built.File;
        var cs = context.CellSize;
        var materials = context.Assets.DirtMaterials;
        var dirtLayer = GameLayers.DirtLayer;
        var scale = new Vector3(cs);
        var lift = new Vector3(0, 0.5f * cs, 0);
        var rows = new Dictionary<(int Level, int Z), Transform>();
        for (var z = 0; z < tile.Depth; z++)
            for (var x = 0; x < tile.Width; x++)
            {
                if (tile.DirtAt(x, z) is not { } cell) continue;
                if (!built.Chunks.TryGetValue(cell.Level, out var chunk))
                {
                    chunk = new SceneObject(DirtChunkName(cell.Level), built.Maze.Transform);
                    chunk.Transform.LocalPosition = Vector3.Zero;
                    if (built.DirtAsleep) chunk.SetActive(false);
                    built.Chunks[cell.Level] = chunk;
                }
                if (!rows.TryGetValue((cell.Level, z), out var row))
                {
                    row = new SceneObject(RowName(z), chunk.Transform).Transform;
                    row.LocalPosition = Vector3.Zero;
                    rows[(cell.Level, z)] = row;
                }
                built.Voxels.Add(BuildCell(context, tile, row, x, z, cell, materials, dirtLayer, scale, lift));
                yield return 1;
            }
    }

    // the builder's steps run once a load, the cells of a big level thousands of times in its first loads: too few
    // loads for tiering to optimise them before the first loads have run them slowly, so these build-only methods are
    // compiled optimised at once (the methods they call, which play uses too, are left to tiering)
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Voxel BuildCell(LevelBuildContext context, TileFile tile, Transform row, int x, int z, DirtCell cell, DirtMaterialsSO materials, int dirtLayer, Vector3 scale, Vector3 lift)
    {
        var cellObject = new SceneObject(CellName(x), row);
        cellObject.Transform.Position = context.CellFloor(tile, x, z) + lift;

        var cube = PrimitiveMeshes.CreateObject(PrimitiveType.Cube, cellObject.Transform, LevelMaterial(materials, cell.Level, 0), "Voxel");
        cube.Transform.LocalPosition = Vector3.Zero;
        cube.Transform.LocalScale = scale;
        cube.Layer = dirtLayer;
        cube.GetComponent<MeshRenderer>()!.Static = true;
        cube.AddComponent<BoxCollider>();
        var voxel = cube.AddComponent<Voxel>();
        voxel.VoxelLevel = cell.Level;
        voxel.Materials = materials;
        voxel.burstEmitter = context.DigParticles;
        voxel.burstCount = BurstParticles;
        // its child cubes are made when it is dug, from the level's pool
        if (cell.HasChildCubes) voxel.childCubes = context.ChildCubes;
        return voxel;
    }

    // the names of cells and rows, made once rather than for every cube
    private static readonly string[] CellNames = Names("Cell ");
    private static readonly string[] RowNames = Names("Row ");

    private static string[] Names(string prefix) => [.. Enumerable.Range(0, LevelLimits.MaxTileSide).Select(i => prefix + i.ToString(CultureInfo.InvariantCulture))];

    private static string CellName(int x) => x < CellNames.Length ? CellNames[x] : "Cell " + x.ToString(CultureInfo.InvariantCulture);

    private static string RowName(int z) => z < RowNames.Length ? RowNames[z] : "Row " + z.ToString(CultureInfo.InvariantCulture);

    private static string DirtChunkName(int level) => "Dirt " + level.ToString(CultureInfo.InvariantCulture);

    private static Material? LevelMaterial(DirtMaterialsSO materials, int level, int index) =>
        level < materials.DirtLevels.Count && materials.DirtLevels[level].materials.Length > index ? materials.DirtLevels[level].materials[index] : null;

    private static ChildCubePool BuildChildCubePool(Transform root, DirtMaterialsSO materials, float cellSize)
    {
        var so = new SceneObject("Child Cubes", root);
        // the waiting cubes sleep under it
        so.SetActive(false);
        var pool = so.AddComponent<ChildCubePool>();
        pool.materials = materials;
        pool.cellSize = cellSize;
        return pool;
    }

    /// <summary>
    /// Cells with the same path and nearly the same place would share a saved flag: a cube whose key another cube
    /// already has is renamed until its key is its own.
    /// </summary>
    private static IEnumerable<int> MakeVoxelKeysUnique(LevelBuildContext context)
    {
        // sized up front: a big level's keys would otherwise grow the set a dozen times
        var seen = new HashSet<string>(context.Tiles.Sum(t => t.Voxels.Count), StringComparer.Ordinal);
        // the cubes of a row share the sum over the row's path
        var row = new SceneObjectExtensions.PathSum();
        foreach (var tile in context.Tiles)
            foreach (var voxel in tile.Voxels)
            {
                MakeKeyUnique(voxel, seen, ref row);
                yield return 1;
            }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void MakeKeyUnique(Voxel voxel, HashSet<string> seen, ref SceneObjectExtensions.PathSum row)
    {
        var so = voxel.SceneObject;
        var key = so.GetUniqueID(ref row);
        while (!seen.Add(key))
        {
            so.Name += "'";
            key = so.GetUniqueID(ref row);
        }
        // the cube's saved flag is read under this key when it wakes
        voxel.SavedKey = key;
    }

    private static BuyAreaManager BuildBuyPad(LevelBuildContext context, TileFile tile, Transform locked)
    {
        var (px, pz) = tile.BuyPad ?? (tile.Width / 2, -1);
        var pad = new SceneObject("Buy Pad", locked);
        pad.Transform.Position = context.CellFloor(tile, px, pz);
        var trigger = pad.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(1.2f, 1.2f, 1.2f) * context.CellSize;
        trigger.Center = new Vector3(0, 0.6f * context.CellSize, 0);
        var converter = pad.AddComponent<CurrencyConverter>();
        converter.fromCurrencyObj = context.CoinUnit;
        var area = pad.AddComponent<BuyAreaManager>();
        area.coinDestination = pad.Transform;
        area.priceText = Visuals.BuyPad(pad.Transform, context.CellSize, WorldLabels.For(context));
        // the label shows the price from the build, so its refresh when the pad wakes in play has its digits' room
        area.priceText.SetNumber(tile.Price);
        area.priceText.Transform.Parent!.SceneObject.AddComponent<PriceTagLift>().pad = area;
        pad.SetActive(false);
        return area;
    }

    /// <summary>Where the walls and the floors between tiles go: the level's box and the cells in it.</summary>
    private sealed record LevelBounds(int MinX, int MaxX, int MinZ, int MaxZ, List<(int X, int Z)> Walls, List<(int X, int Z)> GapFloors);

    /// <summary>Walls on every cell of the level's box that no tile and no buy pad uses, and a ring around the box.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static LevelBounds Bounds(LevelFile level)
    {
        var used = new HashSet<(int, int)>(level.Tiles.Sum(t => t.Width * t.Depth) + level.Tiles.Count);
        foreach (var t in level.Tiles)
        {
            for (var z = 0; z < t.Depth; z++)
                for (var x = 0; x < t.Width; x++) used.Add((t.OriginX + x, t.OriginZ + z));
        }
        var tileCells = new HashSet<(int, int)>(used);
        // the pads of tiles some tile opens onto
        foreach (var name in level.Tiles.SelectMany(t => t.Neighbours).Distinct())
        {
            var t = level.Tile(name)!;
            var (px, pz) = t.BuyPad ?? (t.Width / 2, -1);
            used.Add((t.OriginX + px, t.OriginZ + pz));
        }
        var (minX, maxX, minZ, maxZ) = (int.MaxValue, int.MinValue, int.MaxValue, int.MinValue);
        // the cells between tiles that a pad stands on get a floor of their own, so no hole shows under the pad
        var gaps = new List<(int X, int Z)>();
        foreach (var c in used)
        {
            (minX, maxX) = (Math.Min(minX, c.Item1), Math.Max(maxX, c.Item1));
            (minZ, maxZ) = (Math.Min(minZ, c.Item2), Math.Max(maxZ, c.Item2));
            if (!tileCells.Contains(c)) gaps.Add(c);
        }
        (minX, maxX, minZ, maxZ) = (minX - 1, maxX + 1, minZ - 1, maxZ + 1);
        return new LevelBounds(minX, maxX, minZ, maxZ, WallCells(used, minX, maxX, minZ, maxZ), gaps);
    }

    private static IEnumerable<int> BuildBounds(LevelBuildContext context, LevelBounds bounds)
    {
        var walls = new SceneObject("Walls", context.Root.Transform);
        var cs = context.CellSize;
        var stone = Visuals.Wall;
        var blocks = WallBlocks(bounds.Walls);
        foreach (var (gx, gz) in bounds.Walls)
        {
            var cube = PrimitiveMeshes.CreateObject(PrimitiveType.Cube, walls.Transform, (gx + gz & 1) == 0 ? stone[0] : stone[1], "Wall");
            // a low wall keeps the view open; its collider reaches well above the player
            cube.Transform.Position = context.GridFloor(gx, gz) + new Vector3(0, 0.35f * cs, 0);
            cube.Transform.LocalScale = new Vector3(cs, 0.7f * cs, cs);
            cube.Layer = GameLayers.WallsLayer;
            cube.GetComponent<MeshRenderer>()!.Static = true;
            // one collider for each block of walls, on its first cube: the same solid as a box per cube, a fraction of
            // the colliders (the walls never move nor go)
            if (blocks.TryGetValue((gx, gz), out var block))
            {
                var box = cube.AddComponent<BoxCollider>();
                box.Size = new Vector3(block.Width, 4, block.Depth);
                box.Center = new Vector3((block.Width - 1) / 2f, 1.5f, (block.Depth - 1) / 2f);
            }
            yield return 1;
        }

        foreach (var (gx, gz) in bounds.GapFloors)
        {
            var floor = PrimitiveMeshes.CreateObject(PrimitiveType.Plane, walls.Transform, stone[(gx + gz) & 1], "Gap Floor");
            floor.Transform.Position = context.GridFloor(gx, gz) + new Vector3(0, 0.005f, 0);
            floor.Transform.LocalScale = new Vector3(cs / 10f, 1, cs / 10f);
            floor.GetComponent<MeshRenderer>()!.Static = true;
            yield return 1;
        }

        var (minX, maxX, minZ, maxZ) = (bounds.MinX, bounds.MaxX, bounds.MinZ, bounds.MaxZ);
        var ground = PrimitiveMeshes.CreateObject(PrimitiveType.Plane, context.Root.Transform, Visuals.Grass, "Ground");
        var centre = new Vector3((minX + maxX + 1) / 2f * cs, -0.01f, (minZ + maxZ + 1) / 2f * cs);
        ground.Transform.Position = centre;
        ground.Transform.LocalScale = new Vector3((maxX - minX + 40) * cs / 10f, 1, (maxZ - minZ + 40) * cs / 10f);
        ground.GetComponent<MeshRenderer>()!.Static = true;
    }

    /// <summary>
    /// The cells that get a wall: every free cell of the box when the tiles fill most of it (the usual compact level),
    /// else only the free cells next to a used one, so tiles far apart cost walls by their own size, not by the
    /// distance between them.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static List<(int X, int Z)> WallCells(HashSet<(int, int)> used, int minX, int maxX, int minZ, int maxZ)
    {
        var walls = new List<(int X, int Z)>();
        var area = (long)(maxX - minX + 1) * (maxZ - minZ + 1);
        if (area <= 4L * used.Count + 4096)
        {
            for (var gz = minZ; gz <= maxZ; gz++)
                for (var gx = minX; gx <= maxX; gx++)
                    if (!used.Contains((gx, gz))) walls.Add((gx, gz));
            return walls;
        }
        var ring = new HashSet<(int, int)>();
        foreach (var (x, z) in used)
            for (var dz = -1; dz <= 1; dz++)
                for (var dx = -1; dx <= 1; dx++)
                    if (!used.Contains((x + dx, z + dz)) && ring.Add((x + dx, z + dz))) walls.Add((x + dx, z + dz));
        return walls;
    }

    /// <summary>
    /// The wall cells in rectangles, by their corner of least x and z: each row's runs of walls, a run grown over the
    /// next rows while they have walls all along it.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static Dictionary<(int X, int Z), (int Width, int Depth)> WallBlocks(List<(int X, int Z)> cells)
    {
        var free = new HashSet<(int, int)>(cells);
        var blocks = new Dictionary<(int X, int Z), (int Width, int Depth)>();
        var ordered = new List<(int X, int Z)>(cells);
        ordered.Sort((a, b) => a.Z != b.Z ? a.Z.CompareTo(b.Z) : a.X.CompareTo(b.X));
        foreach (var (x, z) in ordered)
        {
            if (!free.Contains((x, z))) continue;
            var width = 1;
            while (free.Contains((x + width, z))) width++;
            var depth = 1;
            while (RowFree(free, x, z + depth, width)) depth++;
            for (var dz = 0; dz < depth; dz++)
                for (var dx = 0; dx < width; dx++) free.Remove((x + dx, z + dz));
            blocks[(x, z)] = (width, depth);
        }
        return blocks;
    }

    private static bool RowFree(HashSet<(int, int)> free, int x, int z, int width)
    {
        for (var dx = 0; dx < width; dx++)
            if (!free.Contains((x + dx, z))) return false;
        return true;
    }

    private static ParticleSystem BuildDigParticles(Transform root)
    {
        var so = new SceneObject("Dig Particles", root);
        var ps = so.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.Looping = false;
        ps.RateOverTime = 0;
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 0.45f;
        ps.StartSpeed = new ParticleRange(1.5f, 4f);
        ps.StartLifetime = new ParticleRange(0.4f, 0.8f);
        ps.StartSize = new ParticleRange(0.24f, 0.42f);
        ps.GravityModifier = 1.2f;
        ps.FadeOut = true;
        ps.EndSizeMultiplier = 0.5f;
        ps.SimulationSpace = SimulationSpace.World;
        ps.MaxParticles = 2000;
        return ps;
    }

    private static void BuildPool(Scene scene, LevelBuildContext context)
    {
        var so = scene.CreateObject("Object Pool");
        so.SetActive(false);
        var pool = so.AddComponent<ObjectPool>();
        pool.objects =
        [
            new ObjectDefinition { id = context.GemUnit.Name, go = context.GemUnit, qty = 40 },
            new ObjectDefinition { id = context.CoinUnit.Name, go = context.CoinUnit, qty = 60 },
        ];
        so.SetActive(true);
    }

    private static SceneObject BuildOverlay(Scene scene)
    {
        var canvas = UiObjects.Canvas(scene, "Level Overlay", UiLayers.Controls);
        var joystick = UiObjects.Joystick(canvas.Transform);
        var manager = canvas.SceneObject.AddComponent<JoystickInputManager>();
        manager.joystick = joystick;
        return canvas.SceneObject;
    }

    /// <summary>Where the default camera sits relative to the player.</summary>
    public static readonly Vector3 CameraOffset = new(0, 11.5f, -7.5f);

    /// <summary>The point the default camera looks at, relative to the player.</summary>
    public static readonly Vector3 CameraLead = new(0, 0, 2f);

    /// <summary>A camera above and behind the player, looking down at it.</summary>
    public static void DefaultCamera(LevelBuildContext context)
    {
        var camera = SceneKit.MainCamera(context.Scene).SceneObject;
        if (context.Player == null) return;
        camera.Transform.Position = context.Player.Transform.Position + CameraOffset;
        camera.Transform.LookAt(context.Player.Transform.Position);
        // the camera looks a little ahead of the player, so the player sits low in the view, clear of the HUD, and
        // stops at the level's edges
        var target = context.Scene.CreateObject("Camera Target");
        var framing = target.AddComponent<CameraFraming>();
        framing.player = context.Player.Transform;
        framing.lead = CameraLead;
        framing.cameraOffset = CameraOffset;
        var cs = context.CellSize;
        framing.boundsMin = new Vector2(context.Level.Tiles.Min(t => t.OriginX) * cs, context.Level.Tiles.Min(t => t.OriginZ) * cs);
        framing.boundsMax = new Vector2(context.Level.Tiles.Max(t => t.OriginX + t.Width) * cs, context.Level.Tiles.Max(t => t.OriginZ + t.Depth) * cs);
        // at the start the view takes in the nearest stall open from the start, the first place the digger needs
        var from = context.Player.Transform.Position;
        framing.startPiece = context.Scene.RootObjects.SelectMany(r => r.GetComponentsInChildren<GemsBuyerManager>())
            .Select(b => b.Transform.Position).OrderBy(p => Vector3.DistanceSquared(p, from)).Cast<Vector3?>().FirstOrDefault();
        target.Transform.Position = context.Player.Transform.Position + CameraLead;
        camera.Transform.Position = target.Transform.Position + CameraOffset;
        camera.Transform.LookAt(target.Transform.Position);
        SceneKit.Follow(context.Scene, "Follow Camera", target.Transform, CameraOffset, 0.2f);
    }
}
