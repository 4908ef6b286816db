/*
 * Fills one PieceLessons component per level with what it can teach there. Build makes the
 * component on an inactive object, gives it a banner and a marker, lets Add append the lessons,
 * then switches it on. Add takes the level's pieces from the census once and skips kinds the level
 * lacks. Each lesson pairs a Target function, which picks the piece to point at or null, with a
 * Done function that tests the piece pointed at. Both read live game state when called, so the
 * arrays stay fixed while the answers change.
 */
using System.Numerics;
using Delvrun.Content.Levels;
using Delvrun.Puzzles;
using Engine;
using Engine.UI;

namespace Delvrun;

/// <summary>
/// Gives every level its piece lessons (<see cref="PieceLessons"/>): one per kind of piece the level holds, with its
/// banner under the HUD and a marker over the piece.
/// </summary>
public static class PieceLessonsBuilder
{
    /// <summary>
    /// Each id is also listed in Ids below; one added here alone would be left out when the lessons
    /// are forgotten.
    /// </summary>
    public const string BuyPad = "BuyPad", Chest = "Chest", Key = "Key", KeyDoor = "KeyDoor", Lever = "Lever", SwitchDoor = "SwitchDoor",
        Crystal = "Crystal", Portal = "Portal", Shovel = "Shovel", NewDirt = "NewDirt", CantDig = "CantDig",
        CantDigHere = "CantDigHere";

    /// <summary>Every lesson's id, for forgetting them all.</summary>
    public static readonly string[] Ids = [BuyPad, Chest, Key, KeyDoor, Lever, SwitchDoor, Crystal, Portal, Shovel, NewDirt, CantDig, CantDigHere];

    /// <summary>
    /// Static, so the three marker parts in every level built share one material.
    /// </summary>
    private static readonly Material MarkerMaterial = new("Lesson Marker", new Vector4(1f, 0.62f, 0.1f, 1f));

    public static void Build(LevelBuildContext context)
    {
        var root = context.Root;
        var so = new SceneObject("Piece Lessons", root.Transform);
        // Kept inactive until the end of Build, so the component is not switched on with its
        // fields and lesson list half filled.
        so.SetActive(false);
        var lessons = so.AddComponent<PieceLessons>();
        var canvas = UiObjects.Canvas(context.Scene, "Lesson Canvas", UiLayers.Hints);
        var holder = UiObjects.Stretched(canvas.Transform, "Lesson Banner");
        lessons.text = LevelTutorialBuilder.Banner(holder.Transform, "");
        lessons.banner = holder.SceneObject;
        // The marker hangs under the level root, not under the lessons object, so it has its own
        // active state.
        lessons.marker = Marker(root.Transform);
        // the first level's hints and the camera's framing sit on objects of their own at the scene's top
        lessons.hints = OnRoot<LessonHints>(context.Scene);
        lessons.framing = OnRoot<CameraFraming>(context.Scene);
        // Set after both lookups above, either of which leaves null when no root object carries
        // the component.
        lessons.findMissing = false;
        Add(lessons, context);
        so.SetActive(true);
    }

    private static void Add(PieceLessons lessons, LevelBuildContext context)
    {
        var root = context.Root;
        // Called once per kind, at build time. The lambdas below capture the resulting arrays, so
        // a piece created later is not in them.
        T[] All<T>() where T : Component => context.Census.Of<T>();
        var inventory = context.Assets.Inventory;
        // A missing inventory or currency counts as 0 coins, which keeps the pad lesson from
        // finding a target.
        int Held(Corvane.Bank.Currency? c) => c?.CurrentValue ?? 0;
        var list = lessons.lessons;

        // Only an active pad with a price above 0 is pointed at. The lesson is done once the
        // player is paying, some gold has gone in, or the pad is inactive.
        var pads = All<BuyAreaManager>();
        if (pads.Length > 0)
            list.Add(new PieceLessons.Lesson
            {
                Id = BuyPad,
                Text = "Stand here to pay",
                // a pad matters once there are coins to pay with
                Target = at => Held(inventory?.Coins) <= 0 ? null : PieceLessons.Nearest(pads, at, p => p.SceneObject.ActiveInHierarchy && p.currentPrice > 0),
                Done = t => t.SceneObject.GetComponent<BuyAreaManager>() is { } p && (p.IsPaying || p.goldSpent > 0 || !t.SceneObject.ActiveInHierarchy),
            });
        // A flag that is still null counts as unopened: "!= true" keeps the chest a target, and
        // "== true" keeps the lesson open.
        var chests = All<ChestManager>();
        if (chests.Length > 0)
            list.Add(new PieceLessons.Lesson
            {
                Id = Chest,
                Text = "Bump the chest",
                Target = at => PieceLessons.Nearest(chests, at, c => c.SceneObject.ActiveInHierarchy && c.HasBeenOpened?.Value != true),
                Done = t => t.SceneObject.GetComponent<ChestManager>()?.HasBeenOpened?.Value == true,
            });
        // Unlike a chest, a key that has gone inactive also ends its lesson, even if its flag does
        // not read true.
        var keys = All<DoorKeyManager>();
        if (keys.Length > 0)
            list.Add(new PieceLessons.Lesson
            {
                Id = Key,
                Text = "Take the key: it opens a door",
                Target = at => PieceLessons.Nearest(keys, at, k => k.SceneObject.ActiveInHierarchy && k.HasBeenOpened?.Value != true),
                Done = t => t.SceneObject.GetComponent<DoorKeyManager>()?.HasBeenOpened?.Value == true || !t.SceneObject.ActiveInHierarchy,
            });
        var doors = All<DoorManager>();
        if (doors.Length > 0)
            list.Add(new PieceLessons.Lesson
            {
                Id = KeyDoor,
                Text = "Walk into the door with a key",
                Target = at => PieceLessons.Nearest(doors, at, d => d.SceneObject.ActiveInHierarchy && d.HasBeenOpened?.Value != true),
                Done = t => t.SceneObject.GetComponent<DoorManager>()?.HasBeenOpened?.Value == true,
            });
        // State 0, or no state yet, means the lever is untouched; any other value ends the lesson.
        var levers = All<SwitchLeverManager>();
        if (levers.Length > 0)
            list.Add(new PieceLessons.Lesson
            {
                Id = Lever,
                Text = "Step on the lever to open its door",
                Target = at => PieceLessons.Nearest(levers, at, l => l.SceneObject.ActiveInHierarchy && (l.LeverState?.Value ?? 0) == 0),
                Done = t => (t.SceneObject.GetComponent<SwitchLeverManager>()?.LeverState?.Value ?? 0) != 0,
            });
        // Any state but Open, null included, keeps the gate a target, so the lesson ends on the
        // door's state and not on the lever's.
        var gates = All<SwitchDoorManager>();
        if (gates.Length > 0)
            list.Add(new PieceLessons.Lesson
            {
                Id = SwitchDoor,
                Text = "A lever opens this door",
                Target = at => PieceLessons.Nearest(gates, at, g => g.SceneObject.ActiveInHierarchy && g.DoorState?.Value != SwitchDoorManager.Open),
                Done = t => t.SceneObject.GetComponent<SwitchDoorManager>()?.DoorState?.Value == SwitchDoorManager.Open,
            });
        var crystals = All<PortalActivatorManager>();
        if (crystals.Length > 0)
            list.Add(new PieceLessons.Lesson
            {
                Id = Crystal,
                Text = "Take the crystal to the portal",
                Target = at => PieceLessons.Nearest(crystals, at, c => c.SceneObject.ActiveInHierarchy && c.HasBeenCollected?.Value != true),
                Done = t => t.SceneObject.GetComponent<PortalActivatorManager>()?.HasBeenCollected?.Value == true || !t.SceneObject.ActiveInHierarchy,
            });
        var portals = All<PortalDoorManager>();
        if (portals.Length > 0)
            list.Add(new PieceLessons.Lesson
            {
                Id = Portal,
                Text = "Crystals light the portal's locks",
                Target = at => PieceLessons.Nearest(portals, at, p => p.SceneObject.ActiveInHierarchy && !p.IsUnlocked),
                Done = t => t.SceneObject.GetComponent<PortalDoorManager>()?.IsUnlocked == true,
                Radius = 6f,
            });
        // Both shovel lessons depend on the level holding a shovel; without one, the digger
        // section below picks other wording.
        var shovels = All<ShovelUpgrade>();
        if (shovels.Length > 0)
        {
            list.Add(new PieceLessons.Lesson
            {
                Id = Shovel,
                Text = "Take the shovel to dig harder dirt",
                Target = at => PieceLessons.Nearest(shovels, at, s => Takeable(s)),
                Done = t => t.SceneObject.GetComponent<ShovelUpgrade>()?.HasBeenCollected?.Value == true || !t.SceneObject.ActiveInHierarchy,
            });
            var voxels = All<Voxel>();
            // Shared by the test below and the Target lambda, which must refresh it before
            // searching. With a level 2 shovel only voxels of level 2 match, not the softer ones
            // of level 1.
            var shovelLevel = 0;
            Func<Voxel, bool> diggable = v => v.VoxelLevel == shovelLevel && v.SceneObject.ActiveInHierarchy && !v.SceneObject.IsPendingDestroy;
            list.Add(new PieceLessons.Lesson
            {
                Id = NewDirt,
                Text = "Your new shovel digs this dirt",
                Target = at =>
                {
                    // the level reaches the test through a variable made once with these lambdas: a lambda over a local
                    // of this one would be made anew at every call, and this runs every frame
                    shovelLevel = PlayerInventoryManager.Instance?.GetShovelLevel() ?? 0;
                    // At level 0 no new shovel has been gained, so there is no dirt to show.
                    return shovelLevel <= 0 ? null : PieceLessons.Nearest(voxels, at, diggable);
                },
                Done = t => t.IsDestroyed || t.SceneObject.IsPendingDestroy || !t.SceneObject.ActiveInHierarchy,
            });
        }
        // Without a player or its digger visuals, neither "too hard" lesson is added and
        // balloonShown is left unset.
        var digger = context.Player?.GetComponentInChildren<DiggerVisuals>(includeInactive: true);
        if (digger != null)
        {
            var player = context.Player!.Transform;
            lessons.balloonShown = () => digger.IsBalloonShown;
            // a level with no shovel to find has its harder dirt in the way only: the digger goes round it
            if (shovels.Length == 0)
            {
                list.Add(new PieceLessons.Lesson
                {
                    Id = CantDigHere,
                    WithBalloon = true,
                    Text = "Too hard for your shovel: dig round it",
                    Target = at => digger.IsBalloonShown ? player : null,
                    Done = t => !digger.IsBalloonShown,
                    Radius = 40f,
                });
                // Leaves before the lesson below, so a level gets CantDigHere or CantDig, never
                // both.
                return;
            }
            // "??" binds tighter than "?:", so the player is the fallback only while the balloon
            // shows; with it hidden the target is null.
            list.Add(new PieceLessons.Lesson
            {
                Id = CantDig,
                WithBalloon = true,
                Text = "Too hard: find a stronger shovel",
                // points at a shovel still lying about, or at the digger when there is none
                Target = at => !digger.IsBalloonShown ? null : PieceLessons.Nearest(shovels, at, s => Takeable(s)) ?? player,
                Done = t => (PlayerInventoryManager.Instance?.GetShovelLevel() ?? 0) > 0 || !digger.IsBalloonShown,
                Radius = 40f,
            });
        }
    }

    /// <summary>A shovel still lying about that is stronger than the one held: one no stronger cannot be taken.</summary>
    private static bool Takeable(ShovelUpgrade s) =>
        s.SceneObject.ActiveInHierarchy && s.HasBeenCollected?.Value != true && s.shovelLevel > (PlayerInventoryManager.Instance?.GetShovelLevel() ?? 0);

    /// <summary>
    /// Looks at the root objects themselves, not their children, and returns the first match in
    /// root order.
    /// </summary>
    private static T? OnRoot<T>(Scene scene) where T : Component
    {
        foreach (var root in scene.RootObjects)
            if (root.GetComponent<T>() is { } found) return found;
        return null;
    }

    /// <summary>An arrow pointing down at the piece, bobbing over it.</summary>
    private static SceneObject Marker(Transform parent)
    {
        var marker = new SceneObject("Lesson Marker", parent);
        Visuals.Part(PrimitiveType.Cube, marker.Transform, MarkerMaterial, "Shaft", new Vector3(0, 0.45f, 0), new Vector3(0.22f, 0.7f, 0.22f));
        // The two head bars lean 40 degrees in opposite directions so that their lower ends meet
        // near x = 0, about 0.21 below their centres at 0.05. That puts the tip near y = -0.16,
        // under the shaft; swapping the signs would turn the arrowhead upside down.
        Visuals.Part(PrimitiveType.Cube, marker.Transform, MarkerMaterial, "Head Left", new Vector3(-0.14f, 0.05f, 0), new Vector3(0.16f, 0.55f, 0.22f)).LocalEulerAngles = new Vector3(0, 0, 40);
        Visuals.Part(PrimitiveType.Cube, marker.Transform, MarkerMaterial, "Head Right", new Vector3(0.14f, 0.05f, 0), new Vector3(0.16f, 0.55f, 0.22f)).LocalEulerAngles = new Vector3(0, 0, -40);
        // Starts hidden, so no arrow stands at the level root before a lesson has a target.
        marker.SetActive(false);
        return marker;
    }
}
