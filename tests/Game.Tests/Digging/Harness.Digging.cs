using System.Numerics;
using Corvane.Upgrades;
using Delvrun;
using Delvrun.Content;
using Delvrun.Content.Levels;
using Engine;

namespace Game.Tests;

/// <summary>Digging helpers: the digging data assets, the player and single dirt cubes, built in a scene builder.</summary>
public sealed partial class Harness
{
    /// <summary>Player stats, dirt materials (five levels of two materials) and an inventory with a shovel upgrade, bound to a store.</summary>
    public static LevelAssets DigAssets(IPreferenceStore store, int shovel = 0)
    {
        var binding = new AssetBinding(store);
        var stats = new PlayerStatsSO { Name = "PlayerStats", MovementSpeed = 7.5f, DigRadius = 0.6f };
        var dirt = new DirtMaterialsSO { Name = "DirtMaterials" };
        for (var level = 0; level < 5; level++)
            dirt.DirtLevels.Add(new MaterialLevels { colors = [new Vector4(level / 5f, 0.5f, 0.2f, 1), new Vector4(level / 5f, 0.3f, 0.1f, 1)] });
        dirt.BuildMaterials();
        var upgrade = new Upgrade { Name = "ShovelLevel", maxLevel = 10 };
        upgrade.Bind(binding);
        if (shovel != 0) upgrade.SetLevel(shovel);
        var inventory = new InventorySO { Name = "PlayerInventory", ShovelLevel = upgrade };
        inventory.Bind(binding);
        var gems = new CollectableGemStatsSO { Name = "GemStats", NormalGemValue = 1, BigGemValue = 5, ChestValue = 25 };
        return new LevelAssets { PlayerStats = stats, DirtMaterials = dirt, Inventory = inventory, GemStats = gems };
    }

    /// <summary>A harness whose scene holds the player (far from everything) and whatever <paramref name="build"/> adds.</summary>
    public static Harness WithPlayer(LevelAssets assets, Action<Scene>? build = null, MemoryPreferenceStore? store = null) =>
        new(scene =>
        {
            var player = PlayerFactory.Create(scene, new Vector3(100, 0, 100), assets.PlayerStats, assets.Inventory);
            // tests put the player inside cubes: only the digging capsule takes part, so nothing pushes it away
            foreach (var c in player.GetComponents<CapsuleCollider>())
                if (!c.IsTrigger) c.Enabled = false;
            build?.Invoke(scene);
        }, store);

    public SceneObject Player => Scene.RootObjects.First(o => o.CompareTag(PlayerFactory.PlayerTag));

    /// <summary>A dirt cell (cell object, its voxel as first child, <paramref name="childCubes"/> child cubes after it).</summary>
    public static Voxel Cube(Scene scene, LevelAssets assets, int level, Vector3 position, int childCubes = 0, string name = "Cell")
    {
        var cell = scene.CreateObject(name);
        cell.Transform.Position = position;
        var cube = PrimitiveMeshes.CreateObject(PrimitiveType.Cube, cell.Transform, null, "Voxel");
        cube.Transform.LocalPosition = Vector3.Zero;
        cube.AddComponent<BoxCollider>();
        var voxel = cube.AddComponent<Voxel>();
        voxel.VoxelLevel = level;
        voxel.Materials = assets.DirtMaterials;
        for (var i = 0; i < childCubes; i++)
        {
            var child = PrimitiveMeshes.CreateObject(PrimitiveType.Cube, cell.Transform, null, "Child Cube");
            child.Transform.LocalPosition = new Vector3(0, 0, 0.2f * i);
            child.Transform.LocalScale = new Vector3(0.4f);
            child.AddComponent<BoxCollider>();
            child.AddComponent<ChildVoxel>();
            child.SetActive(false);
        }
        return voxel;
    }

    /// <summary>Puts the player where a cube is and steps one physics step, so the digger sees it enter.</summary>
    public void PlayerTo(Vector3 position)
    {
        Player.Transform.Position = position;
        StepPhysics();
    }
}
