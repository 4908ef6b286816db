/*
 * Builds three self-contained terrain scenes in code, with no scene file behind them. Register
 * hands the engine one builder per scene name, and a builder fills the Scene it is given with
 * light, land, water, camera and on-screen text. The land components make the meshes, while
 * TerrainTint on the same object colours them afterwards. Only the "terrain" scene changes in
 * play: there TerrainSeal closes the block, TerrainCarver cuts into it and TerrainStats reports on
 * both. Positions are written out by hand to suit each grid's size, so resizing a grid means
 * moving its water and camera target too.
 */
using System.Numerics;
using Corvane.Procedural.MarchingCubes;
using Engine;
using Engine.UI;

namespace Delvrun.Extras;

/// <summary>
/// The marching-cubes scenes: "terrain", a carvable chunk with a carving sphere steered by the joystick, and
/// "terrain-v3" and "terrain-v2", the earlier grids shown as they are built.
/// </summary>
public static class TerrainScenes
{
    public const string Terrain = "terrain";
    public const string TerrainV3 = "terrain-v3";
    public const string TerrainV2 = "terrain-v2";

    private static readonly Vector4 Sky = new(0.56f, 0.8f, 0.98f, 1f);

    /// <summary>The chunk is 10 units a side, drawn three times as large.</summary>
    private const float ChunkScale = 3f;

    public static void Register(EngineRuntime runtime)
    {
        runtime.Scenes.Register(Terrain, -1, BuildTerrain);
        runtime.Scenes.Register(TerrainV3, -1, BuildV3);
        runtime.Scenes.Register(TerrainV2, -1, BuildV2);
    }

    /// <summary>
    /// Lays a flat water plane around centre. The size is divided by 10 to get the scale, so 400
    /// gives 40.
    /// </summary>
    private static void Ground(Scene scene, float size, Vector3 centre)
    {
        var water = PrimitiveMeshes.CreateObject(PrimitiveType.Plane, scene, new Material("Water", UiColor.Hex("#4FB3E8")), "Water");
        water.Transform.Position = centre;
        water.Transform.LocalScale = new Vector3(size / 10f, 1, size / 10f);
    }

    /// <summary>
    /// White, so the material adds no tint of its own to the colours TerrainTint writes into the
    /// mesh.
    /// </summary>
    private static Material Land(string name) => new(name, Vector4.One);

    public static void BuildTerrain(Scene scene)
    {
        ExtrasSceneKit.Sun(scene, new Vector3(50, -30, 0));
        var land = scene.CreateObject("Terrain Chunk");
        // Ten units times 3 makes 30 a side, which is why the scene centres on 15. Keep the scale
        // uniform: TerrainCarver converts its radius with the X scale alone (2.4 / 3 = 0.8 in
        // chunk units).
        land.Transform.LocalScale = new Vector3(ChunkScale);
        var chunk = land.AddComponent<MarchCubesV4>();
        chunk.material = Land("Terrain");
        chunk.is2DNoise = true;
        chunk.isoLevel = 6f;
        chunk.noiseScale = 0.28f;
        chunk.offSet = new Vector3(13.7f, -1.5f, 4.2f);
        // The seal works in Start and gives up if the chunk has no GridMap by then, so it needs
        // its chunk assigned here.
        land.AddComponent<TerrainSeal>().chunk = chunk;
        land.AddComponent<TerrainTint>();
        var middle = new Vector3(15, 9, 15);
        Ground(scene, 400, new Vector3(15, -0.5f, 15));

        var camera = ExtrasSceneKit.MainCamera(scene, new Vector3(0, 30, -20), Sky, far: 260);
        var orbit = camera.SceneObject.AddComponent<OrbitCamera>();
        orbit.target = middle;
        orbit.distance = 48;
        orbit.pitch = 38;
        orbit.autoTurn = 0;

        var glow = new Material("Carver", new Vector4(1f, 0.55f, 0.2f, 0.55f)) { Transparent = true };
        var sphere = PrimitiveMeshes.CreateObject(PrimitiveType.Sphere, scene, glow, "Carving Sphere");
        sphere.Transform.Position = new Vector3(15, 16, 15);
        var carver = sphere.AddComponent<TerrainCarver>();
        carver.chunk = chunk;
        // Sized from the carver's own radius, 2.4 giving 4.8. This is read once, so a radius
        // changed later needs the scale set again.
        sphere.Transform.LocalScale = new Vector3(carver.radius * 2);

        var hud = ExtrasSceneKit.Hud(scene, "CARVABLE TERRAIN",
            "Drag or <b>{0}</b> to steer the sphere  ·  <b>Q</b>/<b>E</b> lower and raise it  ·  right-drag turns the view  ·  wheel zooms");
        // Relies on Hud having made a child named "Hints"; without it this line throws.
        hud.Transform.Find("Hints")!.SceneObject.AddComponent<MoveKeysLabel>();
        // With a stick set, TerrainCarver takes its direction from it alone and skips its own axis
        // reading; Q and E are still read as keys.
        carver.stick = UiObjects.Joystick(hud.Transform);
        // The report reads chunk and carver through callbacks, so they can be assigned after the
        // component is added.
        var stats = scene.CreateObject("Terrain Stats").AddComponent<TerrainStats>();
        stats.chunk = chunk;
        stats.carver = carver;
        ExtrasSceneKit.Finish(scene, "Carvable terrain", carver, orbit);
    }

    public static void BuildV3(Scene scene)
    {
        ExtrasSceneKit.Sun(scene, new Vector3(45, 40, 0));
        var land = scene.CreateObject("Terrain Grid V3");
        land.Transform.LocalScale = new Vector3(ChunkScale);
        var grid = land.AddComponent<MarchCubesV3>();
        grid.material = Land("Terrain V3");
        grid.noiseScale = 0.35f;
        grid.noiselimit3D = 0.47f;
        grid.offSet = new Vector3(3.3f, 1.1f, 7.9f);
        // Set while building, because TerrainTint recolours only when the mesh changes, not when
        // its colours do.
        land.AddComponent<TerrainTint>().top = new Vector4(0.95f, 0.82f, 0.45f, 1f);
        Ground(scene, 400, new Vector3(15, -0.5f, 15));
        var camera = ExtrasSceneKit.MainCamera(scene, new Vector3(0, 30, -20), Sky, far: 260);
        var orbit = camera.SceneObject.AddComponent<OrbitCamera>();
        orbit.target = new Vector3(15, 12, 15);
        orbit.distance = 52;
        ExtrasSceneKit.Hud(scene, "TERRAIN GRID  <color=#FFD23F>V3</color>", "3D noise, one vertex per triangle corner (flat shaded)  ·  right-drag turns the view  ·  wheel zooms");
        ExtrasSceneKit.Finish(scene, "Terrain grid v3", orbit);
    }

    public static void BuildV2(Scene scene)
    {
        ExtrasSceneKit.Sun(scene, new Vector3(50, -60, 0));
        var land = scene.CreateObject("Terrain Grid V2");
        var grid = land.AddComponent<MarchCubes2>();
        // Left unscaled, unlike the other two: 40 points across put the middle near 20, which the
        // water and camera target use.
        grid.GridSize = new Vector3Int(40, 14, 40);
        grid.is2DNoise = true;
        grid.zoom = 3.5f;
        grid.material = new Material("Terrain V2", Vector4.One) { Texture = FacetTexture() };
        land.AddComponent<TerrainTint>();
        Ground(scene, 400, new Vector3(20, -0.5f, 20));
        var camera = ExtrasSceneKit.MainCamera(scene, new Vector3(0, 30, -20), Sky, far: 260);
        var orbit = camera.SceneObject.AddComponent<OrbitCamera>();
        orbit.target = new Vector3(20, 4, 20);
        orbit.distance = 58;
        ExtrasSceneKit.Hud(scene, "TERRAIN GRID  <color=#FFD23F>V2</color>", "a 2D height map on whole-number points, textured per triangle  ·  right-drag turns the view  ·  wheel zooms");
        ExtrasSceneKit.Finish(scene, "Terrain grid v2", orbit);
    }

    /// <summary>A soft texture for the triangle-soup grid: light where a triangle's corners meet, darker along its long side.</summary>
    private static Texture FacetTexture()
    {
        const int size = 64;
        var tex = new Texture("Facets", size, size);
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var u = (x + 0.5f) / size;
                var v = (y + 0.5f) / size;
                // Darkest on the diagonal where u + v = 1 (0.82, a byte of 209), rising to full
                // white once u + v is about 0.45 away from 1. The Min keeps k at 1 or below, so
                // the byte cast cannot overflow.
                var k = 0.82f + 0.18f * MathF.Min(1f, MathF.Abs(u + v - 1f) * 2.2f);
                var b = (byte)(255 * k);
                tex.SetPixel(x, y, b, b, b, 255);
            }
        // Marked once, after the last pixel is written, so the whole image counts as a single
        // change.
        tex.MarkChanged();
        return tex;
    }
}
