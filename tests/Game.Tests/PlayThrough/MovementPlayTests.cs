/*
 * Pins movement, pausing, touch input, digging and pickups by feeding keys and touches into the
 * first shipped level and reading the resulting state of its components. Started is the common
 * entry: it loads the level, taps it into play and, unless lessons are wanted, marks the tutorial
 * done first. Keys stay held until released, and several tests rely on that across a pause or a
 * lock. The locale test stands apart and uses Build to make a tiny level from text, twice over one
 * store.
 */
using System.Globalization;
using System.Numerics;
using Corvane.Levels;
using Delvrun;
using Delvrun.Puzzles;
using Engine;

namespace Game.Tests.PlayThrough;

/// <summary>
/// The movement, digging and pickup rules that a one-line change could break unseen, each pinned once through the
/// real path on the first shipped level: keys and touches in, the player's own components, the level's own pieces.
/// </summary>
public sealed class MovementPlayTests
{
    private static ShippedLevel Started(MemoryPreferenceStore? store = null, bool lessons = false)
    {
        store ??= new MemoryPreferenceStore();
        // Has to be stored before the load. The drag lesson test leaves it out, because it needs
        // the tutorial at its first step.
        if (!lessons) store.SetInt("Corvane.Tutorials.IsDone", 4);
        var level = ShippedLevel.Load("Level 1", store);
        Tap(level.H, Key.Enter);
        // Stops a test here if the tap did not start the level, rather than letting it fail later
        // on a digger that cannot move.
        Assert.True(LevelEvents.IsStarted);
        return level;
    }

    private static void Tap(Harness h, Key key)
    {
        h.Input.Press(key);
        h.Step();
        h.Input.Release(key);
        h.Step();
    }

    /// <summary>
    /// Mover turns this transform rather than necessarily the player's own, so facing must be read
    /// from here.
    /// </summary>
    private static Transform Visual(ShippedLevel level) => level.Player.GetComponent<Mover>()!.transformToRotate!;

    /// <summary>
    /// Forward is local +Z turned by the rotation: X near 1 means facing right, X near -1 facing
    /// left.
    /// </summary>
    private static Vector3 Facing(ShippedLevel level) => Vector3.Transform(Vector3.UnitZ, Visual(level).Rotation);

    [Fact]
    public void Walking_turns_the_digger_toward_the_walking_direction()
    {
        using var level = Started();
        var h = level.H;
        h.Input.Press(Key.D);
        h.StepSeconds(0.6f);
        h.Input.Release(Key.D);
        // An X above 0.95 allows about 18 degrees off the exact direction, so the turn may still
        // be settling but must be nearly done.
        Assert.True(Facing(level).X > 0.95f, $"facing {Facing(level)} after walking right");
        // Now a half turn, the longest there is, has to finish in the same 0.6 seconds.
        h.Input.Press(Key.A);
        h.StepSeconds(0.6f);
        h.Input.Release(Key.A);
        Assert.True(Facing(level).X < -0.95f, $"facing {Facing(level)} after walking left");
    }

    [Fact]
    public void A_mover_ignoring_moves_stands_still_with_a_key_held_and_walks_again_after()
    {
        using var level = Started();
        var h = level.H;
        var mover = level.Player.GetComponent<Mover>()!;
        var at = level.Player.Transform.Position;
        // Set before the key goes down, so not even one step of movement gets through.
        mover.IgnoringMoves = true;
        h.Input.Press(Key.D);
        h.StepSeconds(0.5f);
        Assert.True(Vector3.Distance(at, level.Player.Transform.Position) < 0.01f);
        Assert.Equal(Vector3.Zero, mover.CurrentSpeed);
        // D is still held and is not pressed again: the mover must read the held key anew, not
        // wait for a fresh press.
        mover.IgnoringMoves = false;
        h.StepSeconds(0.3f);
        Assert.True(level.Player.Transform.Position.X > at.X + 0.3f);
    }

    [Fact]
    public void The_pause_card_locks_the_digger_and_resuming_frees_it()
    {
        using var level = Started();
        var h = level.H;
        var mover = level.Player.GetComponent<Mover>()!;
        h.Input.Press(Key.D);
        h.StepSeconds(0.3f);
        Tap(h, Key.Escape);
        Assert.True(mover.IsMovementLocked);
        // D is still down here, so the zero velocity comes from the lock and not from a released
        // key.
        Assert.Equal(Vector3.Zero, level.Player.GetComponent<Rigidbody>()!.Velocity);
        Tap(h, Key.Escape);
        Assert.False(mover.IsMovementLocked);
        // Measured after the resume, so the distance walked before the pause does not count toward
        // the 0.3 units.
        var at = level.Player.Transform.Position;
        h.StepSeconds(0.3f);
        Assert.True(level.Player.Transform.Position.X > at.X + 0.3f);
    }

    [Fact]
    public void A_touch_on_the_lower_screen_is_relayed_as_the_joystick_pointer_down_and_moves_the_drag_lesson_on()
    {
        using var level = Started(lessons: true);
        var h = level.H;
        var downs = 0;
        // Subscribed before any touch, so a pointer down raised by the tap that started the level
        // is not counted.
        JoystickInputManager.onPointerDown += () => downs++;
        var lessons = h.Runtime.Services.Get<Delvrun.Content.ContentSet>()!.Get<Corvane.Tutorials.Tutorial>("FirstRunTutorial");
        h.StepSeconds(1f); // the tap panel has gone
        // The lesson has not moved yet, so the step to 1 below can only come from the touch.
        Assert.Equal(0, lessons.Index);
        // the default screen is 1280 x 720, y up from its bottom edge: the lower middle of it
        h.Input.SetTouches(new Vector2(640, 160));
        // The touch rests for two steps yet must be reported as a single pointer down.
        h.Step(2);
        h.Input.SetTouches();
        h.Step(2);
        Assert.Equal(1, downs);
        Assert.Equal(1, lessons.Index);
    }

    [Fact]
    public void Digging_a_cube_plays_the_burst_of_its_level_where_the_cube_stood()
    {
        using var level = Started();
        var h = level.H;
        var start = level.Player.Transform.Position;
        // Picks the nearest standing cube straight ahead of the player: same column within 0.3
        // units, larger Z, smallest Z first. That is the one that holding W reaches first.
        var cube = level.All<Voxel>()
            .Where(v => v.SceneObject.ActiveInHierarchy && MathF.Abs(v.Transform.Position.X - start.X) < 0.3f && v.Transform.Position.Z > start.Z)
            .OrderBy(v => v.Transform.Position.Z).First();
        // Position, emitter and colour are noted while the cube still stands, as they are compared
        // after it has been dug.
        var stood = cube.Transform.Position;
        var emitter = cube.burstEmitter!;
        var colour = cube.AppliedMaterials[0].Color;
        // nothing waits under a cube: the burst is thrown from the level's shared particles when it is dug
        Assert.Equal(0, cube.Transform.ChildCount);
        // The emitter is shared by the level, so only a rise over this count shows that the dig
        // threw particles.
        var before = emitter.ParticleCount;
        h.Input.Press(Key.W);
        h.RunUntil(() => cube.IsDestroyed, 180, "the cube to be dug");
        h.Input.Release(Key.W);
        Assert.True(emitter.ParticleCount > before, "the burst of the cube's level plays");
        Assert.Equal(colour, emitter.StartColor);
        // The emitter is moved to the dug cube; one unit of slack allows an offset from the cube's
        // centre but not a burst left at another place.
        Assert.True(Vector3.Distance(stood, emitter.Transform.Position) < 1f, $"burst at {emitter.Transform.Position}, cube at {stood}");
    }

    [Fact]
    public void A_key_is_taken_by_the_player_only()
    {
        using var level = Started();
        var h = level.H;
        level.Tile("North").PurchaseMaze();
        h.StepSeconds(1.2f);
        var key = level.One<DoorKeyManager>();
        var keys = level.Inventory.PuzzleDoorKey!;
        // Made far from the level, so it touches nothing until MoveInto. It has a body and a
        // collider and can set off triggers like the player, but carries none of the player's
        // components.
        var stranger = h.Object("Stranger", new Vector3(100, 0, 100));
        var body = stranger.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        stranger.AddComponent<CapsuleCollider>().Radius = 0.3f;
        h.MoveInto(stranger, key.SceneObject);
        h.StepSeconds(0.2f);
        Assert.Equal(0, keys.CurrentValue);
        Assert.False(key.HasBeenOpened!.Value);

        // The same key must then work for the player, which shows that the stranger was turned
        // away and the key was not simply dead.
        level.Teleport(key);
        h.StepSeconds(0.2f);
        Assert.Equal(1, keys.CurrentValue);
        Assert.True(key.HasBeenOpened.Value);
    }

    [Fact]
    public void A_gem_collected_under_one_locale_stays_collected_under_another()
    {
        // cells of 1.37 put the pieces where their saved keys hold a decimal separator
        const string text = """
            level Locale
            cell 1.37
            tile Start
              at 0 0
              open
              dirt
                ...
              pieces
                @.g
            """;
        var store = new MemoryPreferenceStore();
        var culture = CultureInfo.CurrentCulture;
        try
        {
            string id;
            // German writes decimals with a comma, so an id formatted with the current culture
            // would hold "," here and "." under en-US, and the saved pickup would not be found
            // again.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            using (var h = Build(store, text))
            {
                var gem = h.Runtime.Scenes.FindObjectOfType<GemManager>()!;
                id = gem.SceneObject.GetUniqueID();
                // Guards the test itself: ids without a decimal separator would match under any
                // culture and prove nothing.
                Assert.Contains(".", id);
                h.MoveInto(h.Runtime.Scenes.FindObjectOfType<PlayerInventoryManager>()!.SceneObject, gem.SceneObject);
                h.StepSeconds(0.5f);
                Assert.Equal(1, store.GetInt(id));
            }
            CultureInfo.CurrentCulture = new CultureInfo("en-US");
            using var again = Build(store, text);
            // A gem already collected comes up inactive, so a search that skips inactive objects
            // would miss it.
            var kept = again.Runtime.Scenes.FindObjectsOfType<GemManager>(includeInactive: true).Single();
            Assert.Equal(id, kept.SceneObject.GetUniqueID());
            Assert.False(kept.SceneObject.ActiveSelf);
        }
        finally
        {
            // The culture belongs to the running thread and would otherwise leak into whatever
            // runs on it next. The second harness is disposed at the end of the try block, before
            // this.
            CultureInfo.CurrentCulture = culture;
        }
    }

    private static Harness Build(MemoryPreferenceStore store, string text)
    {
        var assets = Harness.DigAssets(store);
        // Each build gets a fresh currency starting at zero, so only the store carries anything
        // from the first level to the second. It must be in the assets before the harness builds
        // the scene from them.
        var gems = new Corvane.Bank.Currency { Name = "Gems" };
        gems.Initialize(new Corvane.Bank.Currencies { Name = "Currencies" }, 0);
        gems.Bind(new AssetBinding(store));
        assets.Inventory!.Gems = gems;
        var h = new Harness(scene => Delvrun.Content.Levels.LevelBuilder.Build(scene, Delvrun.Content.Levels.LevelFileParser.Parse(text, "locale.level"), assets), store);
        h.Step();
        return h;
    }
}
