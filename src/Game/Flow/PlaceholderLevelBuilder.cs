/*
 * Puts a playable level together entirely in code: Build creates the light, then hands the ground,
 * player, portal and camera to one helper each, and adds the game state, the pause controller and
 * two canvases. The player object that Player returns ties the parts together, since the camera
 * follows it and its mover receives the joystick once the HUD exists. In play, PlaceholderMover
 * moves the character controller until it enters the portal's trigger, where WinLevelCollider wins
 * the level and later asks for the next one. Layout supplies just the portal's place and the
 * colours; sizes and the field's bounds are fixed here.
 */
using System.Numerics;
using Delvrun.Content;
using Engine;
using Engine.UI;

namespace Delvrun;

/// <summary>
/// Builds a small stand-in level for a level scene that has no level file (the game's data missing or unreadable):
/// a bright field, the digger, a glowing portal with a win collider, and the screens around the level.
/// </summary>
internal static class PlaceholderLevelBuilder
{
    /// <summary>The look and layout of one stand-in level.</summary>
    public sealed record Layout(Vector3 PortalPosition, Vector4 GroundA, Vector4 GroundB, Vector4 Accent, Vector4 Sky);

    /// <summary>
    /// The border colliders' inner faces lie at x = -6.5 and 6.5 and at z = -3.5 and 10.5, so a
    /// portal position has to stay within them for the digger to reach it.
    /// </summary>
    public static readonly Layout[] Layouts =
    [
        new(new Vector3(0, 0, 5), UiColor.Hex("#7ED957"), UiColor.Hex("#6CC94A"), UiColor.Hex("#FFB347"), UiColor.Hex("#8FD3FF")),
        new(new Vector3(4, 0, 5), UiColor.Hex("#FFD36E"), UiColor.Hex("#F5C45A"), UiColor.Hex("#B388FF"), UiColor.Hex("#9BE7FF")),
    ];

    public static void Build(Scene scene, Layout layout, GameOptions options, SceneObject levelManager)
    {
        scene.CreateObject("LevelSceneChecker").AddComponent<Corvane.Levels.LevelSceneChecker>().levelManager = levelManager;

        var sun = scene.CreateObject("Sun");
        sun.Transform.EulerAngles = new Vector3(55, -35, 0);
        var light = sun.AddComponent<DirectionalLight>();
        light.Intensity = 0.8f;
        light.Ambient = new Vector4(0.58f, 0.6f, 0.68f, 1f);

        Ground(scene, layout);
        var player = Player(scene);
        Portal(scene, layout);
        Camera(scene, player, layout);

        scene.CreateObject("GameState").AddComponent<GameState>();
        var controller = scene.CreateObject("PauseGameController").AddComponent<PauseGameController>();

        var hud = UiObjects.Canvas(scene, "Level Canvas", 10);
        var joystick = UiObjects.Joystick(hud.Transform);
        // The mover was added in Player, so the lookup finds it. The joystick can only be handed
        // over now because it lives on the HUD canvas; without one the mover reads the input axes
        // instead.
        player.GetComponent<PlaceholderMover>()!.joystick = joystick;
        FlowUi.LevelIndicator(hud);

        // A higher order than the HUD's 10 puts these panels over the joystick and the level
        // indicator.
        var screens = UiObjects.Canvas(scene, "Screens Canvas", 20);
        var tap = FlowUi.TapToPlay(screens);
        var win = FlowUi.Win(screens);
        var lose = FlowUi.Lose(screens);
        var pause = FlowUi.Pause(screens, controller);
        // The pause panel is an argument for the other three, so this has to come after all four
        // are made.
        foreach (var panel in new ScreenUI[] { tap, win, lose }) FlowUi.KeysWaitFor(panel, pause);
        if (options.DevMode) scene.CreateObject("PrintLevel").AddComponent<PrintLevel>();
    }

    private static void Ground(Scene scene, Layout layout)
    {
        var field = scene.CreateObject("Field");
        var a = new Material("Ground A", layout.GroundA);
        var b = new Material("Ground B", layout.GroundB);
        var wall = new Material("Dirt", Vector4.Lerp(layout.Accent, Vector4.One, 0.15f));
        // Blending towards opaque black, not a zero vector, keeps the alpha of an opaque accent at
        // 1. A colour channel of 0.5 becomes 0.44 here and 0.575 in the lighter wall above.
        var wallDark = new Material("Dirt Dark", Vector4.Lerp(layout.Accent, new Vector4(0, 0, 0, 1), 0.12f));
        // The loops lay 15 by 16 cells, 240 in all. The low bit of x + z alternates between
        // neighbours and also works for negative sums: (-7, -4) gives -11, whose low bit is 1, so
        // that corner takes material b.
        for (var x = -7; x <= 7; x++)
            for (var z = -4; z <= 11; z++)
            {
                var cell = PrimitiveMeshes.CreateObject(PrimitiveType.Cube, field.Transform, ((x + z) & 1) == 0 ? a : b, "Ground");
                cell.Transform.LocalPosition = new Vector3(x, -0.5f, z);
                cell.GetComponent<MeshRenderer>()!.Static = true;
                // a low border of dirt blocks frames the field
                if (Math.Abs(x) == 7 || z == -4 || z == 11)
                {
                    var block = PrimitiveMeshes.CreateObject(PrimitiveType.Cube, field.Transform, ((x + z) & 1) == 0 ? wall : wallDark, "Dirt");
                    block.Transform.LocalPosition = new Vector3(x, 0.5f, z);
                    block.GetComponent<MeshRenderer>()!.Static = true;
                }
            }
        // the border keeps the digger on the field
        foreach (var (center, size) in new[]
                 {
                     (new Vector3(-7, 0.5f, 3.5f), new Vector3(1, 1, 16)), (new Vector3(7, 0.5f, 3.5f), new Vector3(1, 1, 16)),
                     (new Vector3(0, 0.5f, -4), new Vector3(15, 1, 1)), (new Vector3(0, 0.5f, 11), new Vector3(15, 1, 1)),
                 })
        {
            var wallCollider = new SceneObject("Border", field.Transform).AddComponent<BoxCollider>();
            wallCollider.Transform.LocalPosition = center;
            wallCollider.Size = size;
        }
    }

    private static SceneObject Player(Scene scene)
    {
        var player = scene.CreateObject("Player");
        player.Tag = "Player";
        // Added before the mover, whose Awake looks for this controller on the same object. The
        // centre is half the height, so the body stands on the object's origin.
        var body = player.AddComponent<CharacterController>();
        body.Radius = 0.45f;
        body.Height = 1.4f;
        body.Center = new Vector3(0, 0.7f, 0);
        // The visible model is a child so that the mover can make it hop through its local
        // position without lifting the controller.
        var model = new SceneObject("Model", player.Transform);
        SimpleDiggerModel.Build(model.Transform);
        // facing the camera at the start, so the digger greets the player
        player.Transform.EulerAngles = new Vector3(0, 180, 0);
        var mover = player.AddComponent<PlaceholderMover>();
        mover.model = model.Transform;
        return player;
    }

    private static void Portal(Scene scene, Layout layout)
    {
        var portal = scene.CreateObject("Portal");
        portal.Transform.Position = layout.PortalPosition;
        var trigger = portal.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(1.6f, 2f, 1.6f);
        // Half the box's height, so the trigger reaches from the ground up to 2.
        trigger.Center = new Vector3(0, 1, 0);
        // the win screen stays up for a moment before the next level comes in
        portal.AddComponent<WinLevelCollider>().nextLevelDelay = 2.5f;

        var pad = PrimitiveMeshes.CreateObject(PrimitiveType.Cylinder, portal.Transform, new Material("Pad", layout.Accent), "Pad");
        pad.Transform.LocalPosition = new Vector3(0, 0.05f, 0);
        pad.Transform.LocalScale = new Vector3(2.2f, 0.05f, 2.2f);
        var glow = new Material("Portal Glow", new Vector4(0.45f, 0.9f, 1f, 0.55f)) { Transparent = true, Lit = false };
        var core = PrimitiveMeshes.CreateObject(PrimitiveType.Sphere, portal.Transform, glow, "Glow");
        // Spin takes this position in its Start as the middle of the bobbing, so with a bob height
        // of 0.12 the glow moves between 1.18 and 1.42. At 60 degrees a second a full turn takes
        // six seconds.
        core.Transform.LocalPosition = new Vector3(0, 1.3f, 0);
        core.Transform.LocalScale = new Vector3(1.2f, 1.6f, 0.35f);
        var spin = core.AddComponent<Spin>();
        spin.degreesPerSecond = new Vector3(0, 60, 0);
        spin.bobHeight = 0.12f;

        var ring = new SceneObject("Ring", portal.Transform).AddComponent<LineRenderer>();
        const int points = 40;
        ring.PositionCount = points;
        // Forty points are 9 degrees apart and the last stands at 351 degrees; Loop closes the
        // remaining gap. Each point already includes the portal's position, so a change to that
        // position must reach this sum too.
        for (var i = 0; i < points; i++)
        {
            var angle = i * MathF.PI * 2 / points;
            ring.SetPosition(i, layout.PortalPosition + new Vector3(MathF.Cos(angle) * 1.3f, 0.12f, MathF.Sin(angle) * 1.3f));
        }
        ring.Loop = true;
        ring.Width = 0.14f;
        ring.Color = new Vector4(1f, 1f, 1f, 0.9f);

        var sparkles = new SceneObject("Sparkles", portal.Transform);
        sparkles.Transform.LocalPosition = new Vector3(0, 0.2f, 0);
        sparkles.Transform.EulerAngles = new Vector3(-90, 0, 0);
        var ps = sparkles.AddComponent<ParticleSystem>();
        ps.RateOverTime = 30;
        // At 30 particles a second, lifetimes of 0.8 to 1.4 seconds keep roughly 24 to 42 alive at
        // once.
        ps.StartLifetime = new ParticleRange(0.8f, 1.4f);
        ps.StartSpeed = new ParticleRange(2f, 3.5f);
        ps.StartSize = new ParticleRange(0.15f, 0.3f);
        ps.StartColor = UiColor.Hex("#FFF176");
        ps.StartColorAlternative = UiColor.Hex("#80DEEA");
        ps.GravityModifier = 0.3f;
        ps.ConeAngle = 18;
        ps.ShapeRadius = 0.5f;
        ps.FadeOut = true;
        ps.SimulationSpace = SimulationSpace.World;
    }

    private static void Camera(Scene scene, SceneObject player, Layout layout)
    {
        var camera = scene.CreateObject("Main Camera");
        // Matches the follow offset below for a player at the origin, so the view starts where the
        // virtual camera wants it and has no distance to catch up.
        camera.Transform.Position = new Vector3(0, 9, -8);
        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = 50;
        cam.FarClip = 120;
        cam.BackgroundColor = layout.Sky;
        camera.AddComponent<CameraBrain>();
        var rig = scene.CreateObject("Follow Camera");
        var vcam = rig.AddComponent<VirtualCamera>();
        vcam.Follow = player.Transform;
        vcam.LookAt = player.Transform;
        vcam.FollowOffset = new Vector3(0, 9, -8f);
        vcam.Damping = 0.25f;
    }
}
