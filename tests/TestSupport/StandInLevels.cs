using System.Numerics;
using Delvrun.Content;
using Delvrun.Content.Levels;
using Engine;
using Engine.UI;

namespace Delvrun.TestSupport;

/// <summary>
/// Two small levels for the flow tests, where what matters is the level loop rather than a maze: a field, the real
/// player (<see cref="PlayerFactory"/>) and a portal a few steps ahead whose win collider ends the level, with the
/// level's own flow (tap to play, win, lose, pause). Registered as "Level 1" and "Level 2" where no level scene of that
/// name is registered; level files registered later replace them.
/// </summary>
public static class StandInLevels
{
    public static readonly string[] Names = ["Level 1", "Level 2"];

    /// <summary>Where each level's portal stands; the player starts at the origin, facing +Z.</summary>
    public static readonly Vector3[] Portals = [new(0, 0, 5), new(4, 0, 5)];

    /// <summary>The walking speed factor of the shipped player stats.</summary>
    public const float MovementSpeed = 7.5f;

    public static void Register(EngineRuntime runtime, int firstBuildIndex = GameScenes.GameSceneIndex + 1)
    {
        for (var i = 0; i < Names.Length; i++)
        {
            var portal = Portals[i];
            if (!runtime.Scenes.HasScene(Names[i])) runtime.Scenes.Register(Names[i], firstBuildIndex + i, scene => Build(scene, portal));
        }
    }

    public static void Build(Scene scene, Vector3 portal)
    {
        SceneKit.Sun(scene);
        Field(scene);
        var player = PlayerFactory.Create(scene, Vector3.Zero, new PlayerStatsSO { MovementSpeed = MovementSpeed, DigRadius = 0.6f }, inventory: null);
        Portal(scene, portal);
        SceneKit.MainCamera(scene, farClip: 120);
        SceneKit.Follow(scene, "Follow Camera", player.Transform, new Vector3(0, 9, -8), 0.25f);

        var overlay = UiObjects.Canvas(scene, "Level Overlay", 1);
        overlay.SceneObject.AddComponent<JoystickInputManager>().joystick = UiObjects.Joystick(overlay.Transform);
        LevelFlow.Build(scene, StandInManager(scene.Runtime));
    }

    /// <summary>The level manager a stand-in level started on its own brings, made once per runtime from the chapter data.</summary>
    private static SceneObject StandInManager(EngineRuntime runtime) =>
        runtime.Services.GetOrAdd(() => new ManagerTemplate(Corvane.Levels.LevelManager.CreateTemplate<Corvane.Levels.Multi.LevelSceneChanger>(
            GameScenes.ChaptersOf(runtime, runtime.Services.Get<ContentSet>()), GameScenes.RandomChaptersOf(runtime.Services.Get<ContentSet>())))).Manager;

    private sealed class ManagerTemplate(SceneObject manager)
    {
        public SceneObject Manager { get; } = manager;
    }

    /// <summary>Grass with a wall round it that keeps the player on the field.</summary>
    private static void Field(Scene scene)
    {
        var ground = PrimitiveMeshes.CreateObject(PrimitiveType.Plane, scene, new Material("Stand-in Grass", new Vector4(0.45f, 0.78f, 0.36f, 1f)), "Ground");
        ground.Transform.Position = new Vector3(0, 0, 3.5f);
        ground.Transform.LocalScale = new Vector3(1.5f, 1, 1.6f);
        var border = scene.CreateObject("Border");
        border.Layer = GameLayers.Walls(scene.Runtime);
        foreach (var (centre, size) in new[]
                 {
                     (new Vector3(-7, 0.5f, 3.5f), new Vector3(1, 1, 16)), (new Vector3(7, 0.5f, 3.5f), new Vector3(1, 1, 16)),
                     (new Vector3(0, 0.5f, -4), new Vector3(15, 1, 1)), (new Vector3(0, 0.5f, 11), new Vector3(15, 1, 1)),
                 })
        {
            var wall = new SceneObject("Wall", border.Transform);
            wall.Layer = border.Layer;
            wall.Transform.Position = centre;
            wall.AddComponent<BoxCollider>().Size = size;
        }
    }

    private static void Portal(Scene scene, Vector3 at)
    {
        var portal = scene.CreateObject("Portal");
        portal.Transform.Position = at;
        var trigger = portal.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(1.6f, 2f, 1.6f);
        trigger.Center = new Vector3(0, 1, 0);
        // the win screen stays up for a moment before the next level comes in
        portal.AddComponent<WinLevelCollider>().nextLevelDelay = 2.5f;
        var glow = PrimitiveMeshes.CreateObject(PrimitiveType.Sphere, portal.Transform, new Material("Stand-in Portal", new Vector4(0.6f, 0.35f, 0.95f, 1f)), "Glow");
        glow.Transform.LocalPosition = new Vector3(0, 1.3f, 0);
        glow.Transform.LocalScale = new Vector3(1.2f, 1.6f, 0.35f);
    }
}
