/*
 * Assembles a playable crowd demo in code and lists it among the extra scenes. Register hands
 * Build to the runtime; Build lays out the ground, pillars and hot patch, makes the joystick and
 * leader, then wires the team, camera, touch readers and on-screen text to them. Order matters
 * where one piece needs another: the joystick exists before the leader, and the leader before the
 * team and the camera. Members are not placed here: Build gives Team one template and a count. One
 * CrowdSettings object goes to the team and to the template's speed modifiers alike.
 */
using System.Numerics;
using Corvane.Character;
using Corvane.Character.Crowd;
using Corvane.ZuntUtils;
using Engine;
using Engine.UI;

namespace Delvrun.Extras;

/// <summary>
/// The crowd kit at work: a leader steered by the joystick (drag, WASD, arrows, gamepad), a crowd that follows it round
/// the pillars on a navigation grid, regroups and jitters, sheds stragglers that end up 16 units out, takes damage on
/// the hot patch, and grows and shrinks with the keys shown on screen. Touch gestures (taps, swipes, drags) are read
/// out on screen, and the 3D touch point is marked on the ground.
/// </summary>
public static class CrowdScene
{
    public const string Name = "crowd";
    public const string Label = "Crowd";
    /// <summary>
    /// The leader and the member template carry this layer, and Build turns off its collisions with
    /// itself, so another object put on it would pass through the crowd too.
    /// </summary>
    public const int CrowdLayer = 12;
    public const int StartCount = 24;
    /// <summary>
    /// Half the side of the square floor, which is centred on the origin. Tiles, rim and navigation
    /// grid derive from it and move together when it changes; the pillars and the hot patch have
    /// fixed coordinates and must still fit inside.
    /// </summary>
    public const float Half = 28f;

    /// <summary>
    /// Both calls must use the same name: the list's buttons load a scene by the name they were
    /// added with.
    /// </summary>
    public static void Register(EngineRuntime runtime)
    {
        runtime.Scenes.Register(Name, -1, Build);
        ExtraScenes.Of(runtime).Add(Name, Label);
    }

    /// <summary>Builds the scene; <paramref name="memberCount"/> sets the crowd's size at start.</summary>
    public static void Build(Scene scene) => Build(scene, StartCount);

    /// <summary>
    /// The member count goes unchanged to the team. The team is returned for callers that want to
    /// work with the crowd; the one-argument overload drops it.
    /// </summary>
    public static Team Build(Scene scene, int memberCount)
    {
        var runtime = scene.Runtime;
        runtime.Physics.Layers.SetName(CrowdLayer, "Crowd");
        // members slide along the pillars but pass through one another and their leader: the slots spread them, and a
        // leader turning back walks through its own crowd instead of being held by it
        runtime.Physics.SetLayerCollision(CrowdLayer, CrowdLayer, false);

        Content.SceneKit.Sun(scene);

        BuildGround(scene);
        BuildPillars(scene);
        // With a half size of 3 the patch covers x 6 to 12 and z 3 to 9, clear of the pillars. It
        // has no team yet, and its Update does nothing until one is assigned below.
        var hazard = BuildHazard(scene, new Vector3(9, 0, 6));

        var surface = scene.CreateObject("Navigation").AddComponent<NavigationSurface>();
        // The grid starts at the floor's corner (-28, -28) and spans 56 by 56, so with cells of 1
        // unit it ends where the rim begins.
        surface.minCorner = new Vector2(-Half, -Half);
        surface.size = new Vector2(2 * Half, 2 * Half);
        surface.cellSize = 1f;

        var canvas = UiObjects.Canvas(scene, "Crowd Overlay", UiLayers.Hud);
        var joystick = UiObjects.Joystick(canvas.Transform, 1f);
        var leader = BuildLeader(scene, joystick);

        var settings = new CrowdSettings();
        var teamObject = scene.CreateObject("Team");
        teamObject.Transform.Position = leader.Transform.Position + new Vector3(0, 0, -2);
        var team = teamObject.AddComponent<Team>();
        team.settings = settings;
        team.characterCount = memberCount;
        team.characterTemplate = MemberTemplate(settings);
        hazard.team = team;

        var camera = scene.CreateObject("Main Camera");
        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = 50;
        cam.FarClip = 200;
        cam.BackgroundColor = new Vector4(0.62f, 0.8f, 0.95f, 1);
        // The camera backs off by 1 + 0.05 times the square root of the crowd's size: about 1.24
        // for the starting 24 members, and at most 1.8, reached at 256.
        var follow = camera.AddComponent<CrowdCamera>();
        follow.leader = leader.Transform;
        follow.team = team;

        var touch = scene.CreateObject("Touch");
        touch.AddComponent<TouchInput2D>().dontDestroyOnLoad = false;
        touch.AddComponent<TouchInput3D>().dontDestroyOnLoad = false;
        touch.AddComponent<TouchHandler2D>().hasTapMaxDuration = true;

        // This behaviour and the CrowdLeader are handed to the pause card at the end, which
        // disables them while it shows. A new script that reads input has to be passed there too,
        // or the card will not switch it off.
        var controls = scene.CreateObject("Crowd Controls").AddComponent<CrowdSceneControls>();
        controls.team = team;
        controls.leader = leader.Transform;
        controls.strayMaterial = new Material("Straggler", new Vector4(0.62f, 0.62f, 0.66f, 1));
        controls.touchMarker = BuildTouchMarker(scene);
        controls.figures = Text(canvas.Transform, "Figures", new Vector2(0, 1), new Vector2(24, -20), new Vector2(760, 90), 28, TextAnchor.UpperLeft);
        // under the "Esc  menu" hint at the top right
        controls.gesture = Text(canvas.Transform, "Gesture", new Vector2(1, 1), new Vector2(-24, -64), new Vector2(420, 50), 28, TextAnchor.UpperRight);
        var keys = Text(canvas.Transform, "Keys", new Vector2(0.5f, 0), new Vector2(0, 28), new Vector2(1200, 50), 24, TextAnchor.LowerCenter);
        keys.Text = "drag / {0}: lead    <b>B</b> buy a member    <b>K</b> kill one    <b>X</b> kill all    <b>R</b> refill    <b>F</b> send one away    <b>Esc</b> pause";
        keys.SceneObject.AddComponent<MoveKeysLabel>();
        // Esc brings up the extra scenes' card (resume, the Extras list, back to the game)
        ExtrasSceneKit.Finish(scene, Label, controls, leader.GetComponent<CrowdLeader>()!);
        return team;
    }

    /// <summary>
    /// As a return type, Label means the UI class; in expressions inside this class the same word
    /// is the string constant above.
    /// </summary>
    private static Label Text(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, TextAnchor alignment)
    {
        var label = UiObjects.Label(parent, name, "", anchor, position, size, fontSize);
        label.Alignment = alignment;
        // The text lies over the play area, so it must not catch pointer input meant for the
        // joystick or the touch readers.
        label.RaycastTarget = false;
        label.OutlineWidth = 2;
        var rt = label.SceneObject.GetComponent<RectTransform>()!;
        // With the pivot equal to the anchor, the position is the gap between matching corners:
        // (24, -20) at anchor (0, 1) puts the label's top left corner 24 right of and 20 below the
        // canvas's.
        rt.Pivot = anchor;
        return label;
    }

    private static void BuildGround(Scene scene)
    {
        var light = new Material("Ground", new Vector4(0.55f, 0.78f, 0.42f, 1));
        var dark = new Material("Ground Dark", new Vector4(0.5f, 0.72f, 0.38f, 1));
        var ground = scene.CreateObject("Ground");
        const int tiles = 8;
        // 56 / 8 gives tiles of 7 units, so the first centre is at -28 + 3.5 = -24.5 and the last
        // at 24.5.
        var tile = 2 * Half / tiles;
        for (var z = 0; z < tiles; z++)
            for (var x = 0; x < tiles; x++)
            {
                var so = PrimitiveMeshes.CreateObject(PrimitiveType.Cube, ground.Transform, (x + z) % 2 == 0 ? light : dark, "Ground Tile");
                // The cube is 1 high and centred at -0.5, which puts the walking surface at y = 0,
                // the level the other builders measure from.
                so.Transform.Position = new Vector3(-Half + (x + 0.5f) * tile, -0.5f, -Half + (z + 0.5f) * tile);
                so.Transform.LocalScale = new Vector3(tile, 1, tile);
                so.AddComponent<BoxCollider>();
            }
        var rim = new Material("Rim", new Vector4(0.85f, 0.72f, 0.5f, 1));
        for (var side = 0; side < 4; side++)
        {
            var so = PrimitiveMeshes.CreateObject(PrimitiveType.Cube, scene, rim, "Rim");
            // Sides 0 and 1 run along x at z = -28.5 and 28.5; sides 2 and 3 run along z at the
            // same distances. The blocks are 1 thick, so their inner faces meet the floor's edge,
            // and the extra 2 units of length close the corners.
            var along = side < 2;
            var sign = side % 2 == 0 ? -1 : 1;
            so.Transform.Position = along ? new Vector3(0, 0.5f, sign * (Half + 0.5f)) : new Vector3(sign * (Half + 0.5f), 0.5f, 0);
            so.Transform.LocalScale = along ? new Vector3(2 * Half + 2, 1, 1) : new Vector3(1, 1, 2 * Half + 2);
            so.AddComponent<BoxCollider>();
        }
    }

    private static void BuildPillars(Scene scene)
    {
        var stone = new Material("Pillar", new Vector4(0.78f, 0.66f, 0.9f, 1));
        var cap = new Material("Pillar Cap", new Vector4(0.93f, 0.86f, 1f, 1));
        (Vector3 At, Vector3 Size)[] blocks =
        [
            (new(-8, 0, 4), new(2, 2.5f, 2)), (new(-3, 0, 12), new(8, 1.5f, 1.5f)), (new(6, 0, -6), new(1.5f, 2f, 7)),
            (new(-12, 0, -8), new(5, 1.5f, 1.5f)), (new(14, 0, 14), new(2, 3f, 2)), (new(-16, 0, 16), new(2, 2f, 6)),
            (new(18, 0, -14), new(6, 1.5f, 1.5f)), (new(0, 0, -16), new(2, 2.5f, 2)), (new(-20, 0, 0), new(1.5f, 2f, 5)),
        ];
        foreach (var (at, size) in blocks)
        {
            var so = PrimitiveMeshes.CreateObject(PrimitiveType.Cube, scene, stone, "Pillar");
            // The listed points are on the ground, while a cube is placed by its centre, hence the
            // lift by half the height: a pillar 2.5 high is centred at 1.25.
            so.Transform.Position = at + new Vector3(0, size.Y / 2, 0);
            so.Transform.LocalScale = size;
            so.AddComponent<BoxCollider>();
            var top = PrimitiveMeshes.CreateObject(PrimitiveType.Cube, scene, cap, "Pillar Cap");
            // The cap is 0.2 thick, so raising its centre 0.1 above the pillar rests it on top. It
            // overhangs by 0.1 on each side and is given no collider.
            top.Transform.Position = at + new Vector3(0, size.Y + 0.1f, 0);
            top.Transform.LocalScale = new Vector3(size.X + 0.2f, 0.2f, size.Z + 0.2f);
        }
    }

    /// <summary>
    /// The look and the damage area are set separately: the 6 by 6 cube matches the half size of 3
    /// below, and both must change together. No collider is added, because CrowdHazard compares x
    /// and z positions itself.
    /// </summary>
    private static CrowdHazard BuildHazard(Scene scene, Vector3 at)
    {
        var so = PrimitiveMeshes.CreateObject(PrimitiveType.Cube, scene, new Material("Hazard", new Vector4(1f, 0.42f, 0.2f, 1)) { Lit = false }, "Hazard");
        so.Transform.Position = at + new Vector3(0, 0.02f, 0);
        so.Transform.LocalScale = new Vector3(6, 0.04f, 6);
        var stripes = new Material("Hazard Stripe", new Vector4(1f, 0.85f, 0.25f, 1)) { Lit = false };
        for (var i = -2; i <= 2; i++)
        {
            var stripe = PrimitiveMeshes.CreateObject(PrimitiveType.Cube, scene, stripes, "Hazard Stripe");
            // The patch's top is at 0.04, and the stripes reach from there to 0.06, so they stay
            // visible. The outermost, at 2.4 from the centre, end at 2.575, inside the edge.
            stripe.Transform.Position = at + new Vector3(i * 1.2f, 0.05f, 0);
            stripe.Transform.LocalScale = new Vector3(0.35f, 0.02f, 5.6f);
        }
        var hazard = so.AddComponent<CrowdHazard>();
        hazard.halfSize = new Vector2(3, 3);
        return hazard;
    }

    private static SceneObject BuildLeader(Scene scene, Joystick joystick)
    {
        var leader = scene.CreateObject("Leader");
        leader.Layer = CrowdLayer;
        leader.Transform.Position = new Vector3(0, 0.05f, 0);
        var controller = leader.AddComponent<CharacterController>();
        controller.Radius = 0.45f;
        controller.Height = 1.6f;
        // A height of 1.6 around 0.85 spans 0.05 to 1.65 above the leader's own position.
        controller.Center = new Vector3(0, 0.85f, 0);
        // The visible parts hang under a child of their own, which CrowdLeader receives as its
        // model, apart from the object that holds the controller.
        var model = new SceneObject("Model", leader.Transform);
        var body = PrimitiveMeshes.CreateObject(PrimitiveType.Capsule, model.Transform, new Material("Leader", new Vector4(1f, 0.78f, 0.2f, 1)), "Body");
        body.Transform.LocalPosition = new Vector3(0, 0.75f, 0);
        body.Transform.LocalScale = new Vector3(0.8f, 0.75f, 0.8f);
        var crown = PrimitiveMeshes.CreateObject(PrimitiveType.Cylinder, model.Transform, new Material("Crown", new Vector4(1f, 0.35f, 0.3f, 1)), "Crown");
        crown.Transform.LocalPosition = new Vector3(0, 1.65f, 0);
        crown.Transform.LocalScale = new Vector3(0.5f, 0.12f, 0.5f);
        var nose = PrimitiveMeshes.CreateObject(PrimitiveType.Sphere, model.Transform, new Material("Nose", new Vector4(0.25f, 0.2f, 0.3f, 1)), "Eye");
        nose.Transform.LocalPosition = new Vector3(0, 1.15f, 0.38f);
        nose.Transform.LocalScale = new Vector3(0.18f);
        var lead = leader.AddComponent<CrowdLeader>();
        lead.joystick = joystick;
        lead.model = model.Transform;
        return leader;
    }

    private static Transform BuildTouchMarker(Scene scene)
    {
        var so = PrimitiveMeshes.CreateObject(PrimitiveType.Cylinder, scene, new Material("Touch", new Vector4(1, 1, 1, 0.7f)) { Lit = false, Transparent = true }, "Touch Marker");
        so.Transform.LocalScale = new Vector3(0.6f, 0.02f, 0.6f);
        // Hidden until something activates it; CrowdSceneControls receives its transform in Build.
        so.SetActive(false);
        return so.Transform;
    }

    private static readonly Vector4[] Shirts =
    [
        new(0.35f, 0.6f, 1f, 1), new(1f, 0.45f, 0.55f, 1), new(0.45f, 0.85f, 0.5f, 1), new(0.7f, 0.5f, 1f, 1), new(1f, 0.6f, 0.3f, 1),
    ];

    /// <summary>
    /// Each call makes new materials, so it is called once for the template and not for each
    /// member.
    /// </summary>
    private static Material[] ShirtMaterials() => Shirts.Select((c, i) => new Material($"Shirt {i}", c)).ToArray();

    /// <summary>
    /// Everything a member needs must be added here, as Team gets only this template.
    /// </summary>
    private static Character MemberTemplate(CrowdSettings settings)
    {
        var so = SceneObject.CreateTemplate("Member");
        so.Layer = CrowdLayer;
        var controller = so.AddComponent<CharacterController>();
        controller.Radius = 0.28f;
        controller.Height = 1f;
        controller.Center = new Vector3(0, 0.55f, 0);
        var character = so.AddComponent<Character>();
        so.AddComponent<Mover>();
        so.AddComponent<GroupUpSpeedModifier>().crowd = settings;
        so.AddComponent<RandomnessSpeedModifier>().crowdSettings = settings;
        var agent = so.AddComponent<NavMeshAgent>();
        agent.speed = 5.5f;
        agent.stoppingDistance = 0.15f;
        so.AddComponent<BasicFollowAgent>();
        var health = so.AddComponent<Health>();
        // At the hot patch's default 40 per second, a member at full health lasts 2.5 seconds; at
        // 8 per second, healing from nearly nothing takes about 12.5.
        health.maxHealth = 100;

        var body = new SceneObject("Body", so.Transform);
        // The shirt has to stay the first mesh under the member: CrowdShirt recolours the first
        // MeshRenderer it finds, so a head or bar placed before it would be dressed instead.
        var shirt = PrimitiveMeshes.CreateObject(PrimitiveType.Capsule, body.Transform, new Material("Member", Shirts[0]), "Shirt");
        shirt.Transform.LocalScale = new Vector3(0.5f, 0.42f, 0.5f);
        var head = PrimitiveMeshes.CreateObject(PrimitiveType.Sphere, body.Transform, new Material("Head", new Vector4(1f, 0.86f, 0.72f, 1)), "Head");
        head.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        head.Transform.LocalScale = new Vector3(0.36f);
        var eye = PrimitiveMeshes.CreateObject(PrimitiveType.Sphere, body.Transform, new Material("Eye", new Vector4(0.2f, 0.18f, 0.25f, 1)), "Eye");
        eye.Transform.LocalPosition = new Vector3(0, 0.54f, 0.16f);
        eye.Transform.LocalScale = new Vector3(0.08f);
        so.AddComponent<CrowdMemberLook>().body = body.Transform;
        so.AddComponent<CrowdShirt>().palette = ShirtMaterials();

        var bar = new SceneObject("Health Bar", so.Transform);
        bar.Transform.LocalPosition = new Vector3(0, 1.55f, 0);
        var back = PrimitiveMeshes.CreateObject(PrimitiveType.Cube, bar.Transform, new Material("Bar Back", new Vector4(0.15f, 0.12f, 0.15f, 1)) { Lit = false }, "Back");
        back.Transform.LocalScale = new Vector3(0.72f, 0.12f, 0.04f);
        // CrowdHealthBar overwrites this pivot's scale and position, so the cube's own size is
        // kept on the child: at half health the pivot's 0.5 makes the 0.66 wide cube 0.33 wide.
        var fillPivot = new SceneObject("Fill", bar.Transform);
        var fill = PrimitiveMeshes.CreateObject(PrimitiveType.Cube, fillPivot.Transform, new Material("Bar Fill", new Vector4(0.35f, 0.9f, 0.3f, 1)) { Lit = false }, "Fill Cube");
        // Slightly deeper than the back's 0.04, so the fill shows in front of it.
        fill.Transform.LocalScale = new Vector3(0.66f, 0.08f, 0.05f);
        // Added to the member and not to the bar, since it switches the bar off and on and has to
        // keep updating while the bar is inactive.
        var healthBar = so.AddComponent<CrowdHealthBar>();
        healthBar.health = health;
        healthBar.bar = bar;
        healthBar.fill = fillPivot.Transform;
        healthBar.fillRenderer = fill.GetComponent<MeshRenderer>();
        healthBar.healthy = fill.GetComponent<MeshRenderer>()!.Material!;
        healthBar.hurt = new Material("Bar Hurt", new Vector4(0.95f, 0.3f, 0.2f, 1)) { Lit = false };
        // Matches a member at full health; the bar appears once health drops below 99.9 percent.
        bar.SetActive(false);
        return character;
    }
}
