/*
 * Checks when the player digs a dirt cube, when it is refused with a balloon, and what a dug cube
 * leaves behind for the next run. Setup makes the assets, a scene with the player far away at
 * (100, 0, 100), and the cubes a test asks for. PlayerTo then moves the player onto a cube and
 * runs one physics step, so the digger sees an entry and either digs, raising the static
 * Digger.OnDigAnyDirt, or has DiggerVisuals show the balloon. Dug state lives in the preference
 * store, which a test shares between two harnesses to imitate a restart.
 */
using System.Numerics;
using Delvrun;
using Delvrun.Content.Levels;
using Engine;

namespace Game.Tests.Digging;

public sealed class DiggingTests
{
    private static readonly Vector3 CubeAt = new(0, 0.5f, 0);

    /// <summary>
    /// The same store backs both the assets and the harness. The build callback runs inside the
    /// harness constructor, so a cube variable captured by a test is already set when Setup
    /// returns.
    /// </summary>
    private static (Harness H, LevelAssets Assets) Setup(int shovel, Action<Scene, LevelAssets> build)
    {
        var store = new MemoryPreferenceStore();
        var assets = Harness.DigAssets(store, shovel);
        return (Harness.WithPlayer(assets, scene => build(scene, assets), store), assets);
    }

    [Fact]
    public void A_level_3_cube_with_shovel_2_is_refused_with_the_balloon_and_no_dig_event()
    {
        Voxel cube = null!;
        var (h, _) = Setup(2, (scene, a) => cube = Harness.Cube(scene, a, 3, CubeAt));
        // A deconstructed tuple element cannot be declared with using, so this second name is what
        // disposes the harness at the end of the test.
        using var _h = h;
        var digs = 0;
        Digger.OnDigAnyDirt += () => digs++;
        var visuals = h.Player.GetComponent<DiggerVisuals>()!;

        h.PlayerTo(Vector3.Zero);

        Assert.Equal(0, digs);
        Assert.False(cube.SceneObject.IsDestroyed || cube.SceneObject.IsPendingDestroy);
        Assert.True(visuals.IsBalloonShown);
        Assert.True(visuals.cantDigObj!.ActiveSelf);
        // Nothing hides the balloon from outside; its own default time has to run out within these
        // 1.2 seconds.
        h.StepSeconds(1.2f);
        Assert.False(visuals.cantDigObj.ActiveSelf);
    }

    /// <summary>
    /// An equal level is enough: shovel 2 digs level 2 and shovel 0 digs level 0, while shovel 1 is
    /// refused by level 2.
    /// </summary>
    [Theory]
    [InlineData(2, 2, true)]
    [InlineData(1, 2, false)]
    [InlineData(0, 0, true)]
    public void A_cube_digs_when_the_shovel_reaches_its_level(int shovel, int level, bool digs)
    {
        Voxel cube = null!;
        var (h, _) = Setup(shovel, (scene, a) => cube = Harness.Cube(scene, a, level, CubeAt));
        using var _h = h;
        h.Step();
        Assert.Equal(digs, cube.CanDig());
    }

    [Fact]
    public void A_refused_cube_is_not_tried_again_while_it_stays_inside_even_with_a_better_shovel_but_is_on_a_new_entry()
    {
        Voxel cube = null!;
        LevelAssets assets = null!;
        var (h, a0) = Setup(1, (scene, a) => cube = Harness.Cube(scene, a, 2, CubeAt));
        assets = a0;
        using var _h = h;
        var digs = 0;
        Digger.OnDigAnyDirt += () => digs++;

        h.PlayerTo(Vector3.Zero);
        // The shovel now reaches the cube's level, but the refusal was decided on entry, so half a
        // second of standing inside must not dig it.
        assets.Inventory!.ShovelLevel!.SetLevel(2);
        h.StepSeconds(0.5f);
        Assert.Equal(0, digs);

        // Moving five units away ends the contact, so the return below counts as a new entry and
        // is judged with shovel level 2.
        h.PlayerTo(new Vector3(5, 0, 0));
        h.PlayerTo(Vector3.Zero);
        Assert.Equal(1, digs);
        Assert.True(cube.HasBeenDestroyed!.Value);
    }

    [Fact]
    public void Several_cubes_in_one_frame_raise_the_event_once_each_and_set_the_digging_weight_to_one()
    {
        var (h, _) = Setup(0, (scene, a) =>
        {
            Harness.Cube(scene, a, 0, new Vector3(0.6f, 0.5f, 0), name: "A");
            Harness.Cube(scene, a, 0, new Vector3(-0.6f, 0.5f, 0), name: "B");
            Harness.Cube(scene, a, 0, new Vector3(0, 0.5f, 0.6f), name: "C");
        });
        using var _h = h;
        var digs = 0;
        Digger.OnDigAnyDirt += () => digs++;
        var animator = h.Player.GetComponent<DiggerVisuals>()!.Animator!;

        // The cubes sit 0.6 to the right, left and one side in depth of this spot, so a single
        // physics step brings the player into contact with all three.
        h.PlayerTo(Vector3.Zero);

        Assert.Equal(3, digs);
        // Three digs in one frame must leave the weight at 1, so it is set and not added up. It
        // falls back to 0 within 1.1 seconds.
        Assert.Equal(1f, animator.GetLayerWeight(DiggerVisuals.DiggingLayer));
        h.StepSeconds(1.1f);
        Assert.Equal(0f, animator.GetLayerWeight(DiggerVisuals.DiggingLayer));
    }

    [Fact]
    public void In_the_second_after_a_tile_purchase_nothing_is_dug_and_no_balloon_shows()
    {
        Voxel soft = null!, hard = null!;
        var (h, _) = Setup(1, (scene, a) =>
        {
            soft = Harness.Cube(scene, a, 0, CubeAt, name: "Soft");
            hard = Harness.Cube(scene, a, 3, new Vector3(0.5f, 0.5f, 0.5f), name: "Hard");
        });
        using var _h = h;
        var visuals = h.Player.GetComponent<DiggerVisuals>()!;
        h.Step();

        // An event can be raised only by its declaring class, so the helper raises it by name.
        // This imitates a purchase without buying a tile.
        StaticEvents.Raise(typeof(BuyAreaManager), nameof(BuyAreaManager.OnPurchaseAnyMaze));
        h.PlayerTo(Vector3.Zero);
        h.StepSeconds(0.8f);
        Assert.False(soft.HasBeenDestroyed!.Value);
        Assert.False(visuals.IsBalloonShown);

        // The waits now add up to 1.2 seconds, past the one-second pause. The player has not
        // moved, so cubes entered during the pause are handled once it ends: shovel 1 digs the
        // level 0 cube and is refused by the level 3 one.
        h.StepSeconds(0.4f);
        Assert.True(soft.HasBeenDestroyed.Value);
        Assert.True(visuals.IsBalloonShown);
    }

    [Fact]
    public void A_zero_balloon_time_shows_for_one_step_and_a_refusal_while_shown_restarts_the_time()
    {
        var (h, _) = Setup(0, (_, _) => { });
        using var _h = h;
        var visuals = h.Player.GetComponent<DiggerVisuals>()!;
        visuals.baloonTimer = 0;
        visuals.DisplayCantDig();
        Assert.True(visuals.cantDigObj!.ActiveSelf);
        // With a time of zero the balloon survives the first step and goes in the second, so it is
        // visible for a frame even at the shortest setting.
        h.Step();
        Assert.True(visuals.IsBalloonShown);
        h.Step();
        Assert.False(visuals.cantDigObj.ActiveSelf);

        visuals.baloonTimer = 1f;
        visuals.DisplayCantDig();
        h.StepSeconds(0.6f);
        visuals.DisplayCantDig();
        // At the second refusal about 0.4 seconds are left. The time is set back to 1 and not
        // extended to 1.4, so after 0.6 more seconds the balloon is still up, although 1.2 have
        // passed since the first.
        Assert.Equal(1f, visuals.CurrentBaloonTimer);
        h.StepSeconds(0.6f);
        Assert.True(visuals.cantDigObj.ActiveSelf);
    }

    [Fact]
    public void A_dug_voxel_reveals_its_child_cubes_and_stays_dug_in_the_next_run_without_revealing_them()
    {
        var store = new MemoryPreferenceStore();
        var assets = Harness.DigAssets(store);
        Voxel cube = null!;
        using (var h = Harness.WithPlayer(assets, scene => cube = Harness.Cube(scene, assets, 0, CubeAt, childCubes: 2), store))
        {
            h.Step();
            cube.PlayerDestroyVoxel();
            Assert.All(cube.VoxelChilds, c => Assert.True(c.ActiveSelf));
            h.Step();
        }
        // The same store and an identical cube stand for the next run: the cube finds its saved
        // state and destroys itself, while its child cubes, which hang under the cell and not
        // under the voxel, stay hidden.
        using (var h = Harness.WithPlayer(assets, scene => cube = Harness.Cube(scene, assets, 0, CubeAt, childCubes: 2), store))
        {
            h.Step();
            Assert.True(cube.SceneObject.IsDestroyed);
            Assert.All(h.Scene.AllObjects().Where(o => o.Name == "Child Cube"), c => Assert.False(c.ActiveSelf));
        }
    }

    [Fact]
    public void A_chunk_of_level_2_makes_its_voxels_and_their_child_cubes_level_2_with_the_first_two_materials_reversed()
    {
        var store = new MemoryPreferenceStore();
        var assets = Harness.DigAssets(store);
        Voxel voxel = null!;
        using var h = Harness.WithPlayer(assets, scene =>
        {
            var tile = scene.CreateObject("Tile");
            new SceneObject("Locked", tile.Transform);
            var maze = new SceneObject("Maze", tile.Transform);
            var chunk = new SceneObject("Chunk", maze.Transform);
            var row = new SceneObject("Row", chunk.Transform);
            var cell = new SceneObject("Cell", row.Transform);
            var cube = PrimitiveMeshes.CreateObject(PrimitiveType.Cube, cell.Transform, null, "Voxel");
            voxel = cube.AddComponent<Voxel>();
            voxel.Materials = assets.DirtMaterials;
            var child = PrimitiveMeshes.CreateObject(PrimitiveType.Cube, cell.Transform, null, "Child");
            child.AddComponent<ChildVoxel>();
            child.SetActive(false);
            var manager = tile.AddComponent<MazeManager>();
            manager.isEnabled = true;
            manager.BuyArea = new SceneObject("Pad", tile.Transform).AddComponent<BuyAreaManager>();
            // Neither the voxel nor its child is given a level here. Both must get it from this
            // chunk entry when the manager sets up, and the child has to be reached although it is
            // inactive.
            manager.DirtChunks.Add(new MazeManager.DirtChunkSetup { DirtLevel = 2, DirtChunk = chunk.Transform });
        }, store);
        h.Step();

        Assert.Equal(2, voxel.VoxelLevel);
        var child = voxel.VoxelChilds.Single().GetComponent<ChildVoxel>()!;
        Assert.Equal(2, child.VoxelLevel);
        var level2 = assets.DirtMaterials.DirtLevels[2].materials;
        // The child cube takes the level's two materials in swapped order, whereas the voxel's
        // renderer below holds the first one.
        Assert.Equal([level2[1], level2[0]], child.AppliedMaterials);
        Assert.Same(level2[0], voxel.GetComponent<MeshRenderer>()!.Material);
    }
}
