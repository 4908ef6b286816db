/*
 * Assembles the player object in code and hands it back ready to use. Create makes an inactive
 * root carrying the physics body and gameplay components, and hangs two children from it: the
 * model from BuildVisual and the hidden balloon from BuildBalloon. It then wires those children
 * into the components that drive them and activates the root last. The root's rotation is frozen,
 * so facing is shown by turning the model alone.
 */
using System.Numerics;
using Corvane.Character;
using Engine;
using Engine.UI;
using static Delvrun.Content.Levels.Visuals;

namespace Delvrun.Content;

/// <summary>
/// Builds the player: a small friendly digger made of primitives (wheels, body, head with a helmet and eyes, a
/// shovel in hand) on a rigid body with frozen rotation and height, a solid capsule, the digger's trigger capsule,
/// the movement pipeline, the inventory owner and the can't-dig balloon.
/// </summary>
public static class PlayerFactory
{
    public const string PlayerTag = "Player";
    public const string VisualName = "Visual";
    public const string BalloonName = "Cant Dig Balloon";

    /// <summary>Radius of the solid body; cells are one unit, so the digger fits through a one-cell gap.</summary>
    public const float BodyRadius = 0.3f;

    /// <summary>
    /// The body has no gravity and its Y is frozen, so physics keeps the player at the height given
    /// in position; pass the floor height, because nothing here drops it to the ground. A null
    /// inventory is handed on as it is.
    /// </summary>
    public static SceneObject Create(Scene scene, Vector3 position, PlayerStatsSO stats, InventorySO? inventory, string name = "Player")
    {
        var player = scene.CreateObject(name);
        // built inactive, so every component wakes with its fields set, in a scene builder or in a running scene
        player.SetActive(false);
        player.Tag = PlayerTag;
        player.Layer = GameLayers.Player(scene.Runtime);
        player.Transform.Position = position;

        var body = player.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Constraints = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionY;

        // The centre is half the height (0.55 of 1.1), so the capsule runs from the object's
        // origin up to 1.1 and the origin marks the feet. At radius 0.3 it is 0.6 wide, which
        // leaves 0.2 on each side in a one-unit gap.
        var solid = player.AddComponent<CapsuleCollider>();
        solid.Radius = BodyRadius;
        solid.Height = 1.1f;
        solid.Center = new Vector3(0, 0.55f, 0);
        var dig = player.AddComponent<CapsuleCollider>();
        dig.IsTrigger = true;
        dig.Height = 1.1f;
        dig.Center = new Vector3(0, 0.55f, 0);

        var visual = BuildVisual(player.Transform, out var parts);
        var balloon = BuildBalloon(player.Transform);

        var visuals = player.AddComponent<DiggerVisuals>();
        visuals.playerVisual = visual;
        visuals.cantDigObj = balloon;
        visuals.baloonTimer = 1f;
        player.AddComponent<Digger>().playerStats = stats;

        player.AddComponent<InputMovement>().playerStats = stats;
        var mover = player.AddComponent<Mover>();
        // Turns the model and not the root, whose rotation the rigid body freezes; the colliders
        // therefore do not turn with it.
        mover.transformToRotate = visual.Transform;
        mover.useLerp = true;
        mover.rotationSpeed = 14f;
        player.AddComponent<VisualMover>();
        // after the mover: it works on the velocity the mover wrote
        player.AddComponent<GapGuide>().wallsMask = 1 << GameLayers.Walls(scene.Runtime);

        player.AddComponent<PlayerInventoryManager>().Inventory = inventory;
        // Hangs from the root, not the model, so it does not swing round when the mover turns the
        // model.
        var carry = new SceneObject("Collect Target", player.Transform);
        carry.Transform.LocalPosition = new Vector3(0, 1.0f, -0.2f);
        carry.AddComponent<ItemCollectTarget>();

        var pose = visual.AddComponent<DiggerAnimation>();
        // BuildVisual has already put the Animator on this object, so the lookup finds it.
        pose.animator = visual.GetComponent<Animator>();
        pose.body = parts.Body;
        pose.shovelPivot = parts.ShovelPivot;
        pose.wheels = parts.Wheels;
        // Keep this after all the wiring: a component added below it would wake before its fields
        // are set. The balloon has its own inactive flag and stays hidden.
        player.SetActive(true);
        return player;
    }

    /// <summary>
    /// The moving transforms of the model, passed from BuildVisual to DiggerAnimation so that it
    /// needs no search by name.
    /// </summary>
    private readonly record struct Parts(Transform Body, Transform ShovelPivot, List<Transform> Wheels);

    private static SceneObject BuildVisual(Transform parent, out Parts parts)
    {
        var visual = new SceneObject(VisualName, parent);
        // the model is drawn a little larger than its solid body so it reads well from the camera
        visual.Transform.LocalScale = new Vector3(1.3f);
        var animator = visual.AddComponent<Animator>();
        animator.SetLayerWeight(DiggerVisuals.DiggingLayer, 0f);

        var orange = new Material("Digger Body", new Vector4(1f, 0.48f, 0.18f, 1f));
        var yellow = new Material("Digger Helmet", new Vector4(1f, 0.84f, 0.12f, 1f));
        var skin = new Material("Digger Face", new Vector4(1f, 0.82f, 0.66f, 1f));
        var white = new Material("Digger Eyes", new Vector4(1f, 1f, 1f, 1f));
        var dark = new Material("Digger Dark", new Vector4(0.12f, 0.12f, 0.18f, 1f));
        var steel = new Material("Shovel Blade", new Vector4(0.78f, 0.84f, 0.92f, 1f));
        var wood = new Material("Shovel Handle", new Vector4(0.62f, 0.38f, 0.2f, 1f));

        var wheels = new List<Transform>();
        foreach (var side in new[] { -1f, 1f })
        {
            var wheel = Part(PrimitiveType.Cylinder, visual.Transform, dark, "Wheel", new Vector3(0.3f * side, 0.16f, 0), new Vector3(0.32f, 0.08f, 0.32f));
            // A cylinder stands upright, so a quarter turn about Z lays its axis along X, like an
            // axle.
            wheel.LocalEulerAngles = new Vector3(0, 0, 90);
            wheels.Add(wheel);
        }
        // An empty, unscaled node, so that head and shovel move with the body without inheriting
        // the torso's stretch.
        var body = new SceneObject("Body", visual.Transform).Transform;
        body.LocalPosition = Vector3.Zero;
        Part(PrimitiveType.Capsule, body, orange, "Torso", new Vector3(0, 0.55f, 0), new Vector3(0.56f, 0.3f, 0.5f));
        var head = Part(PrimitiveType.Sphere, body, skin, "Head", new Vector3(0, 0.98f, 0.02f), new Vector3(0.5f, 0.46f, 0.46f));
        // Children of the head are sized in fractions of it: 1.12 of the head's 0.5 makes the
        // helmet 0.56 wide.
        Part(PrimitiveType.Sphere, head, yellow, "Helmet", new Vector3(0, 0.3f, -0.04f), new Vector3(1.12f, 0.72f, 1.12f));
        Part(PrimitiveType.Cylinder, head, yellow, "Helmet Brim", new Vector3(0, 0.12f, 0.12f), new Vector3(1.2f, 0.04f, 1.1f));
        Part(PrimitiveType.Sphere, head, white, "Lamp", new Vector3(0, 0.5f, 0.5f), new Vector3(0.26f, 0.26f, 0.12f));
        foreach (var side in new[] { -1f, 1f })
        {
            var eye = Part(PrimitiveType.Sphere, head, white, "Eye", new Vector3(0.2f * side, -0.02f, 0.42f), new Vector3(0.3f, 0.34f, 0.2f));
            Part(PrimitiveType.Sphere, eye, dark, "Pupil", new Vector3(0, -0.05f, 0.4f), new Vector3(0.5f, 0.55f, 0.4f));
        }

        // the shovel swings about the shoulder
        var pivot = new SceneObject("Shovel Pivot", body).Transform;
        // Hand, handle and blade lie along the pivot's +Z, so turning this one transform swings
        // the whole shovel.
        pivot.LocalPosition = new Vector3(0.32f, 0.62f, 0.12f);
        pivot.LocalEulerAngles = new Vector3(35, 0, 0);
        Part(PrimitiveType.Sphere, pivot, orange, "Hand", Vector3.Zero, new Vector3(0.14f));
        Part(PrimitiveType.Cylinder, pivot, wood, "Handle", new Vector3(0, 0, 0.22f), new Vector3(0.06f, 0.3f, 0.06f)).LocalEulerAngles = new Vector3(90, 0, 0);
        Part(PrimitiveType.Cube, pivot, steel, "Blade", new Vector3(0, 0, 0.58f), new Vector3(0.26f, 0.05f, 0.24f));

        parts = new Parts(body, pivot, wheels);
        return visual;
    }

    /// <summary>A speech balloon over the digger's head: a shovel crossed out and "can't dig".</summary>
    private static SceneObject BuildBalloon(Transform player)
    {
        var balloon = new SceneObject(BalloonName, player);
        balloon.AddComponent<RectTransform>();
        balloon.AddComponent<Canvas>().SortOrder = UiLayers.Balloons;
        var root = UiObjects.Element(balloon.Transform, "Bubble", new Vector2(0.5f), Vector2.Zero, new Vector2(210, 70));
        var anchor = root.SceneObject.AddComponent<WorldAnchor>();
        anchor.Target = player;
        anchor.WorldOffset = new Vector3(0, 2.1f, 0);
        // beside the digger, clear of it and of the dirt it cannot dig
        var placer = root.SceneObject.AddComponent<BalloonPlacer>();
        placer.player = player;
        // The Digger is looked up at each call because Create adds it only after the balloon is
        // built. With no refused cube, or one since destroyed, the list is left as it came.
        placer.targets = list =>
        {
            if (player.SceneObject.GetComponentInChildren<Digger>()?.LastRefused is { IsDestroyed: false } cube) list.Add(cube.Position);
        };
        UiObjects.Image(root.Transform, "Back", new Vector2(0.5f), Vector2.Zero, new Vector2(210, 70), SpriteFactory.RoundedRect(24), new Vector4(1, 1, 1, 0.95f));
        var icon = ProceduralIcons.Get("shovel");
        // Without an icon the balloon still gets its cross and text.
        if (icon != null)
            UiObjects.Image(root.Transform, "Shovel", new Vector2(0.5f), new Vector2(-68, 0), new Vector2(48, 48), new Sprite("shovel", icon));
        // Centred on the same -68 offset as the shovel, so the tilted bar strikes through it.
        UiObjects.Image(root.Transform, "Cross", new Vector2(0.5f), new Vector2(-68, 0), new Vector2(56, 8), null, new Vector4(0.9f, 0.15f, 0.15f, 0.9f))
            .Transform.LocalEulerAngles = new Vector3(0, 0, 45);
        var label = UiObjects.Label(root.Transform, "Text", "can't dig", new Vector2(0.5f), new Vector2(28, 0), new Vector2(140, 60), 30);
        label.Color = new Vector4(0.85f, 0.15f, 0.12f, 1f);
        label.OutlineWidth = 0;
        balloon.SetActive(false);
        return balloon;
    }
}
