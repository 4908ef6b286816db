/*
 * Turns the puzzle entries of a level's tiles into scene objects with colliders, looks and
 * behaviours. Register hands one builder per piece kind to the level build. Each builder takes an
 * object from Place, adds parts and components, sets their fields and only then switches the
 * object on, because an Awake such as PortalDoorManager's reads those fields. Lever and SwitchDoor
 * also note what they made in a Wiring kept per build context. WireLevers must run after both,
 * joins the two sides and drops the notes.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Delvrun.Content;
using Delvrun.Content.Levels;
using Engine;
using static Delvrun.Content.Levels.Visuals;

namespace Delvrun.Puzzles;

/// <summary>
/// Builders of the maze puzzles a level file places: keys, key doors, levers with their cable, switch doors,
/// portal activators, the portal with its locks and win collider, and the safe zone. Levers are wired to their
/// doors once every piece of the level is built.
/// </summary>
public static class PuzzlePieces
{
    /// <summary>Colours of the activator kinds, shared by the activators and the portal's lock pieces.</summary>
    public static readonly Vector4[] KindColours =
    [
        new(0.7f, 0.35f, 1f, 1f),
        new(1f, 0.55f, 0.1f, 1f),
        new(0.25f, 0.95f, 0.45f, 1f),
        new(0.2f, 0.7f, 1f, 1f),
        new(1f, 0.3f, 0.5f, 1f),
    ];

    /// <summary>
    /// These two must stay above LampOn and LampOff: static fields are initialised in the order
    /// they are written, so lamps declared earlier would get an all-zero colour.
    /// </summary>
    public static readonly Vector4 CableOn = new(0.2f, 1f, 0.35f, 1f);
    public static readonly Vector4 CableOff = new(1f, 0.25f, 0.2f, 1f);

    /// <summary>
    /// Materials made once and used by all pieces that need them. Those whose colour follows an
    /// activator kind are made in the builders instead.
    /// </summary>
    private static readonly Material Gold = new("Key Gold", new Vector4(1f, 0.8f, 0.15f, 1f));
    private static readonly Material Wood = new("Door Wood", new Vector4(0.78f, 0.3f, 0.18f, 1f));
    private static readonly Material WoodDark = new("Door Wood Dark", new Vector4(0.55f, 0.2f, 0.12f, 1f));
    private static readonly Material Iron = new("Door Iron", new Vector4(0.3f, 0.32f, 0.38f, 1f));
    private static readonly Material Stone = new("Puzzle Stone", new Vector4(0.5f, 0.52f, 0.6f, 1f));
    private static readonly Material StoneDark = new("Puzzle Stone Dark", new Vector4(0.33f, 0.34f, 0.42f, 1f));
    private static readonly Material Gate = new("Switch Gate", new Vector4(0.35f, 0.55f, 0.85f, 1f));
    private static readonly Material GateStripe = new("Switch Gate Stripe", new Vector4(1f, 0.85f, 0.2f, 1f));
    private static readonly Material LampOn = new("Lamp On", CableOn) { Lit = false };
    private static readonly Material LampOff = new("Lamp Off", CableOff) { Lit = false };
    private static readonly Material Socket = new("Lock Socket", new Vector4(0.12f, 0.1f, 0.18f, 1f));
    private static readonly Material Sealed = new("Portal Sealed", new Vector4(0.22f, 0.16f, 0.32f, 1f));
    private static readonly Material OpenGate = new("Portal Open", new Vector4(0.75f, 0.5f, 1f, 1f)) { Lit = false };
    private static readonly Material Swirl = new("Portal Swirl", new Vector4(1f, 0.9f, 1f, 1f)) { Lit = false };
    /// <summary>
    /// Additive blending brightens what lies behind the halo instead of covering it, so the lock
    /// piece still shows through its light.
    /// </summary>
    private static readonly Material Halo = new("Lock Light", new Vector4(1f, 1f, 0.75f, 0.55f)) { Lit = false, Transparent = true, Blend = BlendMode.Additive };

    /// <summary>What is left to wire once a level's pieces are built.</summary>
    private sealed class Wiring
    {
        /// <summary>
        /// The piece is kept along with the lever because its "doors" setting is read again at
        /// wiring, and the tile because those ids are looked up within that tile.
        /// </summary>
        public readonly List<(BuiltTile Tile, PieceFile Piece, SwitchLeverManager Lever)> Levers = [];
        /// <summary>
        /// Keyed by tile and id together, so a lever's letter finds only a door of its own tile
        /// even when another tile uses the same letter.
        /// </summary>
        public readonly Dictionary<(BuiltTile, char), SwitchDoorManager> Doors = [];
    }

    /// <summary>
    /// Keys are held weakly and compared by reference, so a build that stops before WireLevers does
    /// not keep its context and pieces in memory, and two builds cannot mix their wiring.
    /// </summary>
    private static readonly ConditionalWeakTable<LevelBuildContext, Wiring> Wirings = new();

    /// <summary>
    /// The setting names given here are the ones the builders read with piece.List and piece.Int,
    /// so a name has to be changed in both places.
    /// </summary>
    public static void Register(LevelBuildHooks hooks)
    {
        hooks.Pieces.Add(new PieceDefinition { Kind = PieceKind.Key, Glyph = 'k', Summary = "a door key", Build = Key, Autoplay = AutoplayRole.Pickup });
        hooks.Pieces.Add(new PieceDefinition
        {
            Kind = PieceKind.Door,
            Glyph = 'D',
            Noun = "key door",
            Summary = "a key door (opens with one key)",
            Build = Door,
            Autoplay = AutoplayRole.Door,
        });
        // Both Lever, for the cable, and WireLevers, for the doors themselves, read the "doors"
        // setting.
        hooks.Pieces.Add(new PieceDefinition
        {
            Kind = PieceKind.Lever,
            Summary = "a lever driving switch doors",
            Settings = [new("doors", SettingType.Pieces, "the switch doors of this tile it drives", Required: true, RefersTo: PieceKind.SwitchDoor)],
            Unique = true,
            Build = Lever,
            Autoplay = AutoplayRole.Use,
        });
        // "open" may be left out: SwitchDoor falls back to 0, a shut door.
        hooks.Pieces.Add(new PieceDefinition
        {
            Kind = PieceKind.SwitchDoor,
            Noun = "switch door",
            Summary = "a switch door, opened by a lever",
            Settings = [new("open", SettingType.Number, "1: open until a lever first drives it", Min: 0, Max: 1)],
            Unique = true,
            Build = SwitchDoor,
            Autoplay = AutoplayRole.Door,
        });
        // The kind is also the index of the inventory counter that goes up, so it has to lie
        // within the inventory's activators; PortalActivatorManager only logs a warning for one
        // outside.
        hooks.Pieces.Add(new PieceDefinition
        {
            Kind = PieceKind.Activator,
            Summary = "a portal activator",
            Settings = [new("kind", SettingType.Number, "the portal lock kind it lights", Required: true)],
            Build = Activator,
            Autoplay = AutoplayRole.Pickup,
        });
        hooks.Pieces.Add(new PieceDefinition
        {
            Kind = PieceKind.Portal,
            Summary = "the portal that ends the level",
            Settings = [new("locks", SettingType.Numbers, "the kinds of its locks, in slot order", Required: true)],
            Unique = true,
            PerLevel = PieceCount.AtMostOne,
            Build = Portal,
            Autoplay = AutoplayRole.Use,
        });
        hooks.Pieces.Add(new PieceDefinition
        {
            Kind = PieceKind.SafeZone,
            Glyph = 'Z',
            Noun = "safe zone",
            Summary = "the safe zone (inside the maze, tells the tutorial the player got in)",
            Build = SafeZone,
        });
        // Inserted at the front so that the extras behind it find the levers already holding their
        // doors; PlayerPresentation.Build goes to the end of the list.
        hooks.Extras.Insert(0, WireLevers);
        hooks.Extras.Add(PlayerPresentation.Build);
    }

    /// <summary>
    /// Wraps any kind into the palette. The remainder of a negative number is negative in C#, hence
    /// the added length and second remainder: with five colours, 7 gives 2, and -1 gives -1 + 5 =
    /// 4. Kinds five apart share a colour but not a counter.
    /// </summary>
    public static Vector4 KindColour(int kind) => KindColours[((kind % KindColours.Length) + KindColours.Length) % KindColours.Length];

    /// <summary>
    /// The trigger and the behaviours sit on the root and the shape on a child, so the flight to
    /// the player can be given the visual alone.
    /// </summary>
    public static void Key(LevelBuildContext context, BuiltTile tile, PieceFile piece)
    {
        var so = Place(context, tile, piece, "Key");
        var visual = new SceneObject("Key Visual", so.Transform);
        visual.Transform.LocalPosition = new Vector3(0, 0.6f, 0);
        var model = new SceneObject("Model", visual.Transform).Transform;
        model.LocalPosition = Vector3.Zero;
        // The key is modelled upright along its local y axis; this quarter turn lays it on its
        // side.
        model.LocalEulerAngles = new Vector3(0, 0, 90);
        var bow = Part(PrimitiveType.Cylinder, model, Gold, "Bow", new Vector3(0, 0.22f, 0), new Vector3(0.3f, 0.05f, 0.3f));
        bow.LocalEulerAngles = new Vector3(90, 0, 0);
        // No hole is cut. A darker disc, thicker than the bow (0.06 against 0.05) and moved 0.01
        // toward -z, stands out of the bow's face on that side.
        Part(PrimitiveType.Cylinder, model, StoneDark, "Bow Hole", new Vector3(0, 0.22f, -0.01f), new Vector3(0.12f, 0.06f, 0.12f)).LocalEulerAngles = new Vector3(90, 0, 0);
        Part(PrimitiveType.Cube, model, Gold, "Shaft", new Vector3(0, -0.08f, 0), new Vector3(0.07f, 0.42f, 0.05f));
        Part(PrimitiveType.Cube, model, Gold, "Tooth", new Vector3(0.07f, -0.24f, 0), new Vector3(0.1f, 0.06f, 0.05f));
        Part(PrimitiveType.Cube, model, Gold, "Tooth 2", new Vector3(0.06f, -0.13f, 0), new Vector3(0.08f, 0.05f, 0.05f));
        visual.AddComponent<Delvrun.Content.Levels.Spinner>();
        // The seed comes from the cell, so a key sparkles the same way on each build while its
        // neighbours differ: cell (2, 3) gives 2 * 17 + 3 = 37.
        var glow = Sparkle(so.Transform, new Vector3(0, 0.6f, 0), new Vector4(1f, 0.9f, 0.4f, 1f), piece.X * 17 + piece.Z);
        var ring = Part(PrimitiveType.Cylinder, so.Transform, new Material("Key Ring", new Vector4(1f, 0.85f, 0.3f, 0.45f)) { Transparent = true, Lit = false },
            "Floor Glow", new Vector3(0, 0.02f, 0), new Vector3(0.8f, 0.01f, 0.8f));

        // DoorKeyManager hides the glow and the floor ring only if its Awake found an animator, so
        // without this component both would stay lit after the key is taken.
        so.AddComponent<Animator>();
        // Has to be a SphereCollider on the root: DoorKeyManager fetches it by that type and
        // switches it off at the first touch. A radius of 0.4 cells stays inside the key's own
        // cell, whose half width is 0.5.
        var trigger = so.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = 0.4f * context.CellSize;
        trigger.Center = new Vector3(0, 0.5f, 0);
        var key = so.AddComponent<DoorKeyManager>();
        key.effectToDisable = glow;
        key.effectToDisable2 = ring.SceneObject;
        // DoorKeyManager looks for this on its own object and starts it after the key is counted;
        // without it the key would still be counted but would not fly.
        var flight = so.AddComponent<VelocityPlusGoToPlayer>();
        flight.objVisual = visual;
        flight.animationDuration = 0.6f;
        flight.YVelocity = 0;
        // the flight's mover is made with the key, so taking it makes none
        visual.AddComponent<SmoothMoveToTransform>();
        so.SetActive(true);
    }

    public static void Door(LevelBuildContext context, BuiltTile tile, PieceFile piece)
    {
        var cs = context.CellSize;
        var so = Place(context, tile, piece, "Door");
        so.Layer = GameLayers.WallsLayer;
        // The door is modelled with its panel along x, so a passage that runs along x needs the
        // quarter turn.
        so.Transform.LocalEulerAngles = new Vector3(0, AcrossX(tile.File, piece.X, piece.Z) ? 0 : 90, 0);
        Part(PrimitiveType.Cube, so.Transform, StoneDark, "Post L", new Vector3(-0.46f, 0.75f, 0), new Vector3(0.1f, 1.5f, 0.3f));
        Part(PrimitiveType.Cube, so.Transform, StoneDark, "Post R", new Vector3(0.46f, 0.75f, 0), new Vector3(0.1f, 1.5f, 0.3f));
        Part(PrimitiveType.Cube, so.Transform, StoneDark, "Lintel", new Vector3(0, 1.55f, 0), new Vector3(1.04f, 0.14f, 0.3f));
        var leaves = new SceneObject("Leaves", so.Transform);
        leaves.Transform.LocalPosition = Vector3.Zero;
        var swing = leaves.AddComponent<DoorSwing>();
        swing.leftLeaf = Leaf(leaves.Transform, -1);
        swing.rightLeaf = Leaf(leaves.Transform, 1);
        // The animator links two behaviours: DoorManager finds it among its children and sets the
        // "Open" trigger, and DoorSwing, which looks only on its own object, consumes it. It must
        // therefore share an object with DoorSwing, and both trigger names must match.
        leaves.AddComponent<Animator>();
        // Solid, not a trigger, because DoorManager opens on a collision. It sits on the same
        // object as DoorManager, which fetches it there and disables it to let the player through.
        // The centre at half the height of 2.4 cells puts its bottom on the floor.
        var box = so.AddComponent<BoxCollider>();
        box.Size = new Vector3(1f, 2.4f, 1f) * cs;
        box.Center = new Vector3(0, 1.2f * cs, 0);
        so.AddComponent<DoorManager>();
        so.SetActive(true);
    }

    /// <summary>One leaf of a key door, hinged at the post on <paramref name="side"/> (-1 left, 1 right), with half the lock.</summary>
    private static Transform Leaf(Transform parent, int side)
    {
        var hinge = new SceneObject(side < 0 ? "Left Leaf" : "Right Leaf", parent).Transform;
        // 0.41 is the inner face of the post, which is 0.1 wide and centred at 0.46. With the
        // hinge as parent, turning it swings the whole leaf about that edge.
        hinge.LocalPosition = new Vector3(0.41f * side, 0, 0);
        // The panel reaches from the hinge toward the middle of the door, so its offset has the
        // opposite sign to the side. For the left leaf the panel centre lands at -0.41 + 0.205 =
        // -0.205 and, 0.4 wide, it ends at -0.005, a hair short of the right leaf.
        var mid = -0.205f * side;
        Part(PrimitiveType.Cube, hinge, Wood, "Panel", new Vector3(mid, 0.7f, 0), new Vector3(0.4f, 1.38f, 0.1f));
        for (var i = 0; i < 2; i++)
            Part(PrimitiveType.Cube, hinge, WoodDark, "Plank", new Vector3(mid + (i == 0 ? -0.1f : 0.1f), 0.7f, -0.055f), new Vector3(0.03f, 1.36f, 0.02f));
        Part(PrimitiveType.Cube, hinge, Iron, "Band", new Vector3(mid, 1.15f, -0.06f), new Vector3(0.42f, 0.08f, 0.02f));
        Part(PrimitiveType.Cube, hinge, Iron, "Band 2", new Vector3(mid, 0.3f, -0.06f), new Vector3(0.42f, 0.08f, 0.02f));
        // the golden lock sits across the leaves' meeting edge: a key opens it
        Part(PrimitiveType.Cube, hinge, Gold, "Lock", new Vector3(-0.34f * side, 0.75f, -0.08f), new Vector3(0.14f, 0.26f, 0.06f));
        // One keyhole is enough for the two lock halves, which meet at x = 0. It lies at -0.41 +
        // 0.36 = -0.05, on the left half, and swings away with that leaf.
        if (side < 0) Part(PrimitiveType.Sphere, hinge, StoneDark, "Keyhole", new Vector3(0.36f, 0.77f, -0.115f), new Vector3(0.06f, 0.06f, 0.02f));
        return hinge;
    }

    /// <summary>True when the cells left and right of a door are closed, so its panel spans the x axis.</summary>
    private static bool AcrossX(TileFile tile, int x, int z)
    {
        // The tile's border, a cell with dirt and a cell with a wall piece count as closed; other
        // pieces do not. The range checks come first, so DirtAt is asked only about cells inside
        // the tile.
        bool Closed(int cx, int cz) =>
            cx < 0 || cz < 0 || cx >= tile.Width || cz >= tile.Depth || tile.DirtAt(cx, cz) != null ||
            tile.Pieces.Any(p => p.X == cx && p.Z == cz && p.Kind == PieceKind.Wall);
        // The x neighbours decide first. Failing that, the panel spans z only when both z
        // neighbours are closed, so a door in the open, or with one closed cell on each axis,
        // falls back to spanning x.
        if (Closed(x - 1, z) && Closed(x + 1, z)) return true;
        return !(Closed(x, z - 1) && Closed(x, z + 1));
    }

    /// <summary>
    /// Builds the lever and draws its cable, but attaches no door: a door it drives may not be
    /// built yet, so the lever is switched on before WireLevers gives it any.
    /// </summary>
    public static void Lever(LevelBuildContext context, BuiltTile tile, PieceFile piece)
    {
        var cs = context.CellSize;
        var so = Place(context, tile, piece, "Lever");
        Part(PrimitiveType.Cube, so.Transform, StoneDark, "Base", new Vector3(0, 0.12f, 0), new Vector3(0.6f, 0.24f, 0.4f));
        Part(PrimitiveType.Cube, so.Transform, Stone, "Base Top", new Vector3(0, 0.26f, 0), new Vector3(0.5f, 0.06f, 0.3f));
        // An empty at the foot of the stick carries stick and knob, so turning it tips them about
        // the foot and not about their middle.
        var pivot = new SceneObject("Handle", so.Transform);
        pivot.Transform.LocalPosition = new Vector3(0, 0.28f, 0);
        Part(PrimitiveType.Cylinder, pivot.Transform, Iron, "Stick", new Vector3(0, 0.3f, 0), new Vector3(0.07f, 0.3f, 0.07f));
        Part(PrimitiveType.Sphere, pivot.Transform, new Material("Lever Knob", new Vector4(1f, 0.3f, 0.25f, 1f)), "Knob", new Vector3(0, 0.62f, 0), new Vector3(0.18f));
        pivot.AddComponent<Animator>();
        pivot.AddComponent<LeverFlip>();

        // The cable hangs under the maze and not under the lever, and its points are world
        // positions, so the lever's own placement does not shift the line.
        var cable = new SceneObject("Cable", tile.Maze.Transform);
        cable.Transform.Position = Vector3.Zero;
        var line = cable.AddComponent<LineRenderer>();
        line.Width = 0.09f;
        line.UseWorldSpace = true;
        line.Color = CableOff;
        var points = new SceneObject("Cable Points", cable.Transform);
        points.Transform.Position = Vector3.Zero;
        var wire = cable.AddComponent<SwitchLeverLine>();
        wire.linePoints = points.Transform;
        var start = context.CellFloor(tile.File, piece.X, piece.Z);
        CablePoint(points.Transform, start);
        var at = start;
        // Runs one cable through the doors in the order listed, each leg starting where the last
        // ended and going along x first, then along z. From a lever at x 1, z 2 to a door at x 4,
        // z 6 the corners are (1, 2), (4, 2), (4, 6).
        foreach (var id in piece.List("doors"))
        {
            // Looked up in the tile's file and not among built objects, so the cable does not
            // depend on build order. An id that names no switch door of this tile adds no corner,
            // and the next leg starts from the last door found.
            var door = tile.File.Pieces.FirstOrDefault(p => p.Id == id[0] && p.Kind == PieceKind.SwitchDoor);
            if (door == null) continue;
            var end = context.CellFloor(tile.File, door.X, door.Z);
            CablePoint(points.Transform, new Vector3(end.X, 0, at.Z));
            CablePoint(points.Transform, end);
            at = end;
        }

        var trigger = so.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        // small, so that only walking onto the lever flips it, not passing by
        trigger.Size = new Vector3(0.5f, 1.2f, 0.5f) * cs;
        trigger.Center = new Vector3(0, 0.6f * cs, 0);
        var lever = so.AddComponent<SwitchLeverManager>();
        lever.lineRenderer = line;
        lever.colorActive = CableOn;
        lever.colorInactive = CableOff;
        Wirings.GetOrCreateValue(context).Levers.Add((tile, piece, lever));
        so.SetActive(true);
    }

    private static void CablePoint(Transform points, Vector3 world)
    {
        // Only x and z are taken over; the height is set to 0 whatever the given point has.
        var p = new SceneObject("Corner", points);
        p.Transform.Position = new Vector3(world.X, 0, world.Z);
    }

    /// <summary>
    /// The starting state has to agree in two places, the animator's bool that stands for the open
    /// gate and the box that blocks the way; both are set from the same value.
    /// </summary>
    public static void SwitchDoor(LevelBuildContext context, BuiltTile tile, PieceFile piece)
    {
        var cs = context.CellSize;
        var so = Place(context, tile, piece, "Switch Door");
        so.Transform.LocalEulerAngles = new Vector3(0, AcrossX(tile.File, piece.X, piece.Z) ? 0 : 90, 0);
        Part(PrimitiveType.Cube, so.Transform, StoneDark, "Post L", new Vector3(-0.46f, 0.75f, 0), new Vector3(0.1f, 1.5f, 0.34f));
        Part(PrimitiveType.Cube, so.Transform, StoneDark, "Post R", new Vector3(0.46f, 0.75f, 0), new Vector3(0.1f, 1.5f, 0.34f));
        // Placed on the root and not on the gate, so the lamp stays where it is when the gate
        // moves.
        var lamp = Part(PrimitiveType.Sphere, so.Transform, LampOff, "Lamp", new Vector3(0, 1.62f, 0), new Vector3(0.2f));
        var gate = new SceneObject("Gate", so.Transform);
        gate.Transform.LocalPosition = Vector3.Zero;
        gate.Layer = GameLayers.WallsLayer;
        Part(PrimitiveType.Cube, gate.Transform, Gate, "Bars", new Vector3(0, 0.7f, 0), new Vector3(0.82f, 1.3f, 0.14f));
        for (var i = 0; i < 3; i++)
            Part(PrimitiveType.Cube, gate.Transform, GateStripe, "Stripe", new Vector3(0, 0.3f + i * 0.4f, -0.075f), new Vector3(0.82f, 0.1f, 0.02f));
        // Exactly 1 means open; a missing setting or another number leaves the door shut.
        var open = piece.Int("open", 0) == 1;
        var animator = gate.AddComponent<Animator>();
        // Added before the bool is set because the bool's name is read from it, which keeps the
        // builder and the manager on one name.
        var door = so.AddComponent<SwitchDoorManager>();
        animator.SetBool(door.animatorBool, open);
        var box = gate.AddComponent<BoxCollider>();
        box.Size = new Vector3(1f, 2.4f, 1f) * cs;
        box.Center = new Vector3(0, 1.2f * cs, 0);
        // An open door must not block from the start, so its box begins disabled.
        box.Enabled = !open;
        var slide = gate.AddComponent<SwitchDoorSlide>();
        slide.block = box;
        slide.lamp = lamp.GetComponent<MeshRenderer>();
        slide.lampOpen = LampOn;
        slide.lampShut = LampOff;
        // Assigning by index means a repeated id within a tile replaces the earlier door instead
        // of throwing.
        Wirings.GetOrCreateValue(context).Doors[(tile, piece.Id)] = door;
        so.SetActive(true);
    }

    /// <summary>Gives every lever the switch doors its legend names.</summary>
    public static void WireLevers(LevelBuildContext context)
    {
        // A level with neither levers nor switch doors never created an entry, so there is nothing
        // to do.
        if (!Wirings.TryGetValue(context, out var wiring)) return;
        // Ids that are not a single character, or that match no door built in the lever's tile,
        // are passed over. Several levers may be given the same door.
        foreach (var (tile, piece, lever) in wiring.Levers)
            foreach (var id in piece.List("doors"))
                if (id.Length == 1 && wiring.Doors.TryGetValue((tile, id[0]), out var door)) lever.doors.Add(door);
        // With the entry gone, a second call for this context returns early instead of adding the
        // doors again.
        Wirings.Remove(context);
    }

    public static void Activator(LevelBuildContext context, BuiltTile tile, PieceFile piece)
    {
        var kind = piece.Int("kind", 0);
        var so = Place(context, tile, piece, "Activator");
        var colour = new Material($"Activator {kind}", KindColour(kind));
        Part(PrimitiveType.Cylinder, so.Transform, StoneDark, "Stand", new Vector3(0, 0.15f, 0), new Vector3(0.5f, 0.15f, 0.5f));
        Part(PrimitiveType.Cylinder, so.Transform, Stone, "Stand Top", new Vector3(0, 0.32f, 0), new Vector3(0.4f, 0.03f, 0.4f));
        // PortalActivatorManager moves this object into the player's hand, overwrites its local
        // position, scale and rotation, and destroys it after a few seconds. The stand is kept
        // outside it to remain in the maze, and the crystal's own 45 degree turn sits below it to
        // survive the overwrite.
        var visual = new SceneObject("Activator Visual", so.Transform);
        visual.Transform.LocalPosition = new Vector3(0, 0.75f, 0);
        var model = new SceneObject("Model", visual.Transform).Transform;
        model.LocalPosition = Vector3.Zero;
        Part(PrimitiveType.Cube, model, colour, "Crystal", Vector3.Zero, new Vector3(0.26f, 0.4f, 0.26f)).LocalEulerAngles = new Vector3(0, 45, 0);
        // Halfway from the kind's colour to white: the first kind's (0.7, 0.35, 1) becomes (0.85,
        // 0.675, 1).
        Part(PrimitiveType.Sphere, model, new Material($"Activator Core {kind}", Vector4.Lerp(KindColour(kind), Vector4.One, 0.5f)) { Lit = false },
            "Core", Vector3.Zero, new Vector3(0.16f));
        visual.AddComponent<Delvrun.Content.Levels.Spinner>();
        Sparkle(so.Transform, new Vector3(0, 0.75f, 0), KindColour(kind), piece.X * 13 + piece.Z * 7 + kind);
        // PortalActivatorManager fetches a SphereCollider from its own object and disables it on
        // the first touch, so the type and the place both matter.
        var trigger = so.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = 0.42f * context.CellSize;
        trigger.Center = new Vector3(0, 0.5f, 0);
        var activator = so.AddComponent<PortalActivatorManager>();
        // The same number picks the colour, the counter that goes up and the portal locks this
        // crystal can open.
        activator.activatorNumber = kind;
        activator.activatorVisual = visual;
        so.SetActive(true);
    }

    public static void Portal(LevelBuildContext context, BuiltTile tile, PieceFile piece)
    {
        var cs = context.CellSize;
        // An entry that is not a whole number becomes kind 0 and is not dropped, so the later
        // locks keep their slots: "2", "x", "1" gives 2, 0, 1. A kind may repeat, and each such
        // lock then costs a crystal of its own.
        var kinds = piece.List("locks").Select(k => int.TryParse(k, out var n) ? n : 0).ToList();
        var so = Place(context, tile, piece, "Portal");
        so.Layer = GameLayers.WallsLayer;
        var look = PortalLook(so.Transform, kinds, piece.X * 31 + piece.Z);

        // A child of its own, so it can stay inactive while the portal works; PortalDoorManager
        // switches it on a few seconds after the portal opens.
        var win = new SceneObject("Win Collider", so.Transform);
        win.Transform.LocalPosition = Vector3.Zero;
        var winBox = win.AddComponent<BoxCollider>();
        winBox.IsTrigger = true;
        // narrow: the digger's reach is wide, and passing beside the open portal is not walking through it
        winBox.Size = new Vector3(0.2f, 2f, 0.2f) * cs;
        winBox.Center = new Vector3(0, 1f * cs, 0);
        // the win card stays up a while (or until NEXT) before the next level loads
        win.AddComponent<WinLevelCollider>().nextLevelDelay = WinLevelCollider.WinCardSeconds;
        win.SetActive(false);

        // The portal's visits come from this volume, so it stays on when the solid box is
        // disabled. It reaches one cell each way from the centre, while the trigger of an
        // activator two cells off begins at 2 - 0.42 = 1.58 cells.
        var near = so.AddComponent<BoxCollider>();
        near.IsTrigger = true;
        // the cells round the door, and no further: an activator two cells away is picked up outside it
        near.Size = new Vector3(2f, 2f, 2f) * cs;
        near.Center = new Vector3(0, 1f * cs, 0);
        var solid = so.AddComponent<BoxCollider>();
        solid.Size = new Vector3(1f, 2.4f, 1f) * cs;
        solid.Center = new Vector3(0, 1.2f * cs, 0);
        // PortalRing reads the animator from its own object, so the one the door triggers on
        // opening has to be here; the lock pieces carry separate ones for their pulse.
        var animator = so.AddComponent<Animator>();
        var ring = so.AddComponent<PortalRing>();
        ring.gate = look.Gate.GetComponent<MeshRenderer>();
        ring.gateOpen = OpenGate;
        ring.ring = look.Ring;
        ring.swirl = look.Swirl;
        var door = so.AddComponent<PortalDoorManager>();
        door.animator = animator;
        door.doorCollider = solid;
        // The list itself is handed over, and the door removes locks from it as they open. It must
        // be filled before the door's Awake, which restores saved locks from it.
        door.activators = look.Locks;
        door.portalParticleObj = look.Particles;
        door.winLevelCollider = win;
        so.SetActive(true);
    }

    /// <summary>The parts of the portal's look its components drive.</summary>
    private sealed record PortalParts(Transform Gate, Transform Ring, Transform Swirl, List<PortalDoorManager.ActivatorLock> Locks, SceneObject Particles);

    /// <summary>
    /// The portal's look under <paramref name="so"/>: a stone ring on a base with a sealed gate and a hidden swirl, a
    /// socket per lock over the ring's top arc (its light and its piece hidden until it opens), and the opening particles.
    /// </summary>
    private static PortalParts PortalLook(Transform so, List<int> kinds, int seed)
    {
        Part(PrimitiveType.Cube, so, StoneDark, "Base", new Vector3(0, 0.08f, 0), new Vector3(1.5f, 0.16f, 0.7f));
        var frame = new SceneObject("Frame", so).Transform;
        frame.LocalPosition = new Vector3(0, 1.1f, 0);
        // PortalRing keeps turning this object once the portal is open. Gate, sockets, lights and
        // locks hang under the frame instead, so they stay still.
        var ring = new SceneObject("Ring", frame).Transform;
        ring.LocalPosition = Vector3.Zero;
        const int segments = 16;
        const float radius = 0.78f;
        for (var i = 0; i < segments; i++)
        {
            // Sixteen stones stand 22.5 degrees apart, each turned 90 degrees past its own angle
            // so that its long side follows the circle. The step along the circle is about 0.31
            // and a stone is 0.34 long, so neighbours overlap and leave no gaps.
            var a = i * MathF.Tau / segments;
            var seg = Part(PrimitiveType.Cube, ring, (i & 1) == 0 ? Stone : StoneDark, "Ring Stone",
                new Vector3(MathF.Cos(a) * radius, MathF.Sin(a) * radius, 0), new Vector3(0.34f, 0.2f, 0.3f));
            seg.LocalEulerAngles = new Vector3(0, 0, a * 180f / MathF.PI + 90f);
        }
        // Turned on its edge so the flat face looks along z; PortalRing swaps its material when
        // the portal opens.
        var gate = Part(PrimitiveType.Cylinder, frame, Sealed, "Gate", Vector3.Zero, new Vector3(1.3f, 0.03f, 1.3f));
        gate.LocalEulerAngles = new Vector3(90, 0, 0);
        var swirl = new SceneObject("Swirl", frame).Transform;
        swirl.LocalPosition = new Vector3(0, 0, -0.05f);
        for (var arm = 0; arm < 3; arm++)
        {
            // Arms sit 120 degrees apart and lean 60 degrees from the radial direction, which
            // makes a pinwheel and not a plain star.
            var a = arm * MathF.Tau / 3;
            Part(PrimitiveType.Cube, swirl, Swirl, "Arm", new Vector3(MathF.Cos(a) * 0.25f, MathF.Sin(a) * 0.25f, 0), new Vector3(0.5f, 0.08f, 0.02f))
                .LocalEulerAngles = new Vector3(0, 0, a * 180f / MathF.PI + 60f);
        }
        // PortalRing shows it at opening and grows its scale up from zero.
        swirl.SceneObject.SetActive(false);

        var locks = new List<PortalDoorManager.ActivatorLock>();
        // The angle runs from 0.8 to 0.2 of a half turn: three locks sit at 144, 90 and 36
        // degrees. A single lock is handled apart and goes to the top, as the spread would divide
        // by kinds.Count - 1 = 0.
        for (var i = 0; i < kinds.Count; i++)
        {
            // slots spread over the ring's top arc, in slot order from left to right
            var a = kinds.Count == 1 ? MathF.PI / 2 : MathF.PI * (0.8f - 0.6f * i / (kinds.Count - 1));
            // The stones' front faces lie at z = -0.15. From this -0.2 the parts are layered
            // toward the viewer: rim at -0.14, socket at -0.16, light at -0.2, lock piece at
            // -0.25.
            var slot = new Vector3(MathF.Cos(a) * radius, MathF.Sin(a) * radius, -0.2f);
            Part(PrimitiveType.Sphere, frame, Socket, $"Socket {i}", slot + new Vector3(0, 0, 0.04f), new Vector3(0.3f, 0.3f, 0.1f));
            // Dimming by 0.6 would also lower the alpha from 1 to 0.6; the added 0.4 brings it
            // back to 1.
            Part(PrimitiveType.Cylinder, frame, new Material($"Socket Rim {kinds[i]}", KindColour(kinds[i]) * 0.6f + new Vector4(0, 0, 0, 0.4f)),
                $"Socket Rim {i}", slot + new Vector3(0, 0, 0.06f), new Vector3(0.36f, 0.02f, 0.36f)).LocalEulerAngles = new Vector3(90, 0, 0);
            var light = new SceneObject($"Light {i}", frame);
            light.Transform.LocalPosition = slot;
            Part(PrimitiveType.Sphere, light.Transform, Halo, "Halo", Vector3.Zero, new Vector3(0.55f));
            Part(PrimitiveType.Cylinder, light.Transform, new Material($"Ring Light {kinds[i]}", KindColour(kinds[i])) { Lit = false },
                "Glow", new Vector3(0, 0, 0.08f), new Vector3(0.4f, 0.02f, 0.4f)).LocalEulerAngles = new Vector3(90, 0, 0);
            light.SetActive(false);
            var lockObj = new SceneObject($"Lock {i}", frame);
            // Also the landing point: when a lock opens, PortalDoorManager reads the piece's
            // position as the flight's goal before moving it to the player.
            lockObj.Transform.LocalPosition = slot + new Vector3(0, 0, -0.05f);
            var lockMat = new Material($"Lock {kinds[i]}", KindColour(kinds[i])) { Lit = false };
            Part(PrimitiveType.Cube, lockObj.Transform, lockMat, "Piece", Vector3.Zero, new Vector3(0.2f, 0.2f, 0.2f)).LocalEulerAngles = new Vector3(0, 0, 45);
            // The pulse takes the animator from its own object, and the door sets the trigger
            // there when the lock opens.
            lockObj.AddComponent<Animator>();
            lockObj.AddComponent<LockPiecePulse>();
            lockObj.SetActive(false);
            // The order counts: the door tries its locks first to last, so if two need the same
            // kind and the player holds one crystal, the one further left opens.
            locks.Add(new PortalDoorManager.ActivatorLock { ActivatorNumber = kinds[i], LockObj = lockObj, lightObj = light });
        }

        var particles = new SceneObject("Portal Particles", so);
        particles.Transform.LocalPosition = new Vector3(0, 1.1f, -0.1f);
        // Emission begins when the door switches the object on. A burst of 60 and at most 40 * 1.3
        // = 52 living particles from the steady rate stay under the limit of 200.
        var ps = particles.AddComponent<ParticleSystem>();
        ps.Looping = true;
        ps.PlayOnAwake = true;
        ps.RateOverTime = 40;
        ps.Bursts.Add(new ParticleBurst(0f, 60));
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 0.7f;
        ps.StartSpeed = new ParticleRange(0.3f, 1.6f);
        ps.StartLifetime = new ParticleRange(0.6f, 1.3f);
        ps.StartSize = new ParticleRange(0.08f, 0.2f);
        ps.StartColor = new Vector4(0.85f, 0.6f, 1f, 1f);
        ps.StartColorAlternative = new Vector4(1f, 1f, 0.7f, 1f);
        // A negative value reverses gravity's pull, so the particles float up.
        ps.GravityModifier = -0.2f;
        ps.FadeOut = true;
        ps.Blend = BlendMode.Additive;
        ps.SimulationSpace = SimulationSpace.World;
        ps.MaxParticles = 200;
        ps.RandomSeed = seed;
        particles.SetActive(false);

        return new PortalParts(gate, ring, swirl, locks, particles);
    }

    /// <summary>
    /// An invisible trigger one cell wide; its centre at half of the 1.5 cell height rests it on
    /// the floor.
    /// </summary>
    public static void SafeZone(LevelBuildContext context, BuiltTile tile, PieceFile piece)
    {
        var so = Place(context, tile, piece, "Safe Zone");
        var box = so.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(1f, 1.5f, 1f) * context.CellSize;
        box.Center = new Vector3(0, 0.75f * context.CellSize, 0);
        so.AddComponent<TriggerPlayerEvent>();
        so.SetActive(true);
    }

    /// <summary>
    /// Returns the object and not the particle system, so a caller can switch the whole effect off,
    /// as the key does when taken. At 5 particles a second living up to 1 second, about 5 show at
    /// once, far below the limit of 30.
    /// </summary>
    private static SceneObject Sparkle(Transform parent, Vector3 at, Vector4 colour, int seed)
    {
        var sparkle = new SceneObject("Sparkle", parent);
        sparkle.Transform.LocalPosition = at;
        var ps = sparkle.AddComponent<ParticleSystem>();
        ps.Looping = true;
        ps.RateOverTime = 5;
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 0.35f;
        ps.StartSpeed = new ParticleRange(0.1f, 0.4f);
        ps.StartLifetime = new ParticleRange(0.5f, 1f);
        ps.StartSize = new ParticleRange(0.08f, 0.16f);
        ps.StartColor = colour;
        ps.FadeOut = true;
        ps.Blend = BlendMode.Additive;
        ps.MaxParticles = 30;
        ps.RandomSeed = seed;
        return sparkle;
    }
}
