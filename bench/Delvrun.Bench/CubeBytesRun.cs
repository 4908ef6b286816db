/*
 * Measures the managed bytes allocated on the current thread while dirt cubes are built in a
 * scene, split by construction step. Run first prints the size of single bare components through
 * SizeOf, then builds the same scene in three rounds. In each, Mark charges the bytes since the
 * last reading to a slot of the stages array. What the load allocated beyond those slots is found
 * by subtraction, and one step afterwards gives the cost of the first frame.
 */
using Delvrun.Content;
using Delvrun.Content.Levels;
using Engine;

namespace Delvrun.Bench;

/// <summary>
/// What one dirt cube costs to build, stage by stage, as the level builder makes it in a live scene: the bytes and
/// the collections of each stage (cell object, cube object with mesh filter and renderer, collider, voxel, its key,
/// its first frame), averaged over many cubes.
/// `dotnet run -c Release --project bench/Delvrun.Bench -- frames cube-bytes [cubes]`.
/// </summary>
public static class CubeBytesRun
{
    public static void RegisterFrameRun() => FrameRuns.Runs["cube-bytes"] = Run;

    /// <summary>
    /// Average bytes of one result of make. The array is allocated and make called once before the
    /// first reading, so neither the array nor one-time setup is counted. Holding the results keeps
    /// them all alive during the count.
    /// </summary>
    private static long SizeOf(Func<object> make)
    {
        var keep = new object[1000];
        make();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < keep.Length; i++) keep[i] = make();
        return (GC.GetAllocatedBytesForCurrentThread() - before) / keep.Length;
    }

    private static int Run(string[] args)
    {
        var cubes = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 8000;
        using var runtime = new EngineRuntime(new MemoryPreferenceStore(), seed: 5);
        runtime.Application.ContentPath = LevelLoadRun.ContentFolder();
        LevelScenes.RegisterAll(runtime);
        GameScenes.Register(runtime, new GameOptions());
        Console.WriteLine("sizes: " + string.Join(", ", new (string, Func<object>)[]
        {
            ("template object (object, transform, component list)", () => SceneObject.CreateTemplate("x")),
            ("mesh filter", () => new MeshFilter()), ("mesh renderer", () => new MeshRenderer()),
            ("box collider", () => new BoxCollider()), ("voxel", () => new Voxel()),
        }.Select(m => $"{m.Item1} {SizeOf(m.Item2)} B")));
        for (var round = 0; round < 3; round++)
        {
            // Slots 0 to 6 are the stages that add up to the total; 7 and 8 are parts of stage 1,
            // kept apart to be shown on their own.
            var stages = new long[9];
            runtime.Scenes.Register("cubes", -1, scene =>
            {
                GameLayers.Dirt(scene.Runtime);
                var assets = LevelAssets.FromContent(scene.Runtime);
                var materials = assets.DirtMaterials;
                var level = scene.CreateObject("Level");
                // Reads from the inside out: Level holds Maze, which holds Dirt 0, which holds
                // this row, the parent of all cells. These few objects are outside the marks and
                // so fall to the waking stage.
                var row = new SceneObject("Row 0", new SceneObject("Dirt 0", new SceneObject("Maze", level.Transform).Transform).Transform).Transform;
                var keys = new List<Voxel>();
                // Returns the bytes since the last reading and moves the reading forward. A call
                // whose result is dropped, as at the top of the loops, only resets the start.
                long Mark(ref long at)
                {
                    var now = GC.GetAllocatedBytesForCurrentThread();
                    var d = now - at;
                    at = now;
                    return d;
                }
                var at = GC.GetAllocatedBytesForCurrentThread();
                for (var i = 0; i < cubes; i++)
                {
                    Mark(ref at);
                    // The name string is built here, so its bytes count as part of the cell
                    // object.
                    var cell = new SceneObject("Cell " + (i % 40), row);
                    // Lays the cells out 100 to a line: cube 250 stands at x 50, z 2.
                    cell.Transform.Position = new System.Numerics.Vector3(i % 100, 0.5f, i / 100);
                    stages[0] += Mark(ref at);
                    var cube = new SceneObject("Voxel", cell.Transform);
                    stages[7] += Mark(ref at);
                    cube.AddComponent<MeshFilter>().Mesh = PrimitiveMeshes.Get(PrimitiveType.Cube);
                    stages[8] += Mark(ref at);
                    cube.AddComponent<MeshRenderer>().Material = materials.DirtLevels[0].materials[0];
                    cube.Transform.LocalPosition = System.Numerics.Vector3.Zero;
                    cube.Transform.LocalScale = System.Numerics.Vector3.One;
                    cube.Layer = GameLayers.DirtLayer;
                    cube.GetComponent<MeshRenderer>()!.Static = true;
                    stages[1] += Mark(ref at);
                    cube.AddComponent<BoxCollider>();
                    stages[2] += Mark(ref at);
                    var voxel = cube.AddComponent<Voxel>();
                    voxel.Materials = materials;
                    keys.Add(voxel);
                    stages[3] += Mark(ref at);
                }
                // Keys are made in a pass of their own once all cubes exist, so their bytes stay
                // out of the voxel stage.
                foreach (var voxel in keys)
                {
                    Mark(ref at);
                    voxel.SavedKey = voxel.SceneObject.GetUniqueID();
                    stages[4] += Mark(ref at);
                }
            });
            var before = GC.GetAllocatedBytesForCurrentThread();
            runtime.Scenes.LoadImmediately("cubes");
            // All nine slots are subtracted while 7 and 8 are not yet part of stage 1. Adding them
            // first would subtract them twice.
            stages[5] = GC.GetAllocatedBytesForCurrentThread() - before - stages.Sum();
            stages[1] += stages[7] + stages[8];
            before = GC.GetAllocatedBytesForCurrentThread();
            runtime.Step(1f / 60f);
            stages[6] = GC.GetAllocatedBytesForCurrentThread() - before;
            // The order must match the slot numbers, as each name is paired with the slot of its
            // own index. The total stops before slot 7, because 7 and 8 are already inside stage
            // 1.
            string[] names = ["cell object", "cube + filter + renderer", "box collider", "voxel", "saved key", "waking (old scene's teardown included)", "first frame", "of the cube: its object", "its mesh filter"];
            Console.WriteLine($"round {round}: " + string.Join(", ", names.Select((n, i) => $"{n} {stages[i] / (double)cubes:F0} B")) + $"; total {stages[..7].Sum() / (double)cubes:F0} B per cube");
        }
        return 0;
    }
}
