/*
 * Builds Level 2 with the real level builder and checks where the digger stands when its saved
 * place, or its present one, lies inside a solid. Build makes a harness and a build context around
 * a given store, and Save writes a position into that store beforehand. One test covers the choice
 * made at load between the saved place and the level's start. The other puts the digger inside a
 * locked tile afterwards and follows it frame by frame as physics moves it out.
 */
using System.Numerics;
using Delvrun;
using Delvrun.Content;
using Delvrun.Content.Levels;
using Engine;

namespace Game.Tests.Movement;

/// <summary>
/// The digger is never put inside a solid (a saved place in a tile locked again, or in a wall, gives the level's
/// start), and one that gets inside anyway (a block switched on round it) is eased out, never thrown.
/// </summary>
public class InsideSolidTests : IDisposable
{
    /// <summary>
    /// Runs after each test case, so that static state left by one built level does not reach the
    /// next.
    /// </summary>
    public void Dispose() => StaticState.Reset();

    /// <summary>
    /// Parsed once and shared by all cases; every Build makes its own scene from it.
    /// </summary>
    private static readonly LevelFile Level2 =
        LevelFileParser.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "levels", "Level 2.level")), "Level 2.level");

    /// <summary>Where Level 2's '@' stands: the Start tile's front row.</summary>
    private static readonly Vector3 Start = new(5.5f, 0, 0.5f);

    /// <summary>
    /// The same store goes to the assets and to the harness, so the bank and the saved flags belong
    /// to one save. The context is set inside the scene callback, and one step is run before the
    /// caller sees it. The caller owns the harness and must dispose it.
    /// </summary>
    private static (Harness, LevelBuildContext) Build(MemoryPreferenceStore store)
    {
        LevelBuildContext? context = null;
        var h = new Harness(scene => context = LevelBuilder.Build(scene, Level2, Harness.DigAssets(store), LevelBuildHooks.CreateDefault()), store);
        h.Step();
        return (h, context!);
    }

    /// <summary>
    /// Must run before Build, since the position is read while the level loads. The key names
    /// follow the scene name that the harness uses.
    /// </summary>
    private static void Save(MemoryPreferenceStore store, Vector3 p)
    {
        var name = "Player " + Harness.SceneName;
        store.SetFloat(name + " positionX", p.X);
        store.SetFloat(name + " positionY", p.Y);
        store.SetFloat(name + " positionZ", p.Z);
    }

    /// <summary>
    /// The first and last rows use the same place, (5.5, 12.5). Only the bought Mine tile makes it
    /// open ground, so the saved place is kept in the last row alone.
    /// </summary>
    public static TheoryData<string, float, float, bool> SavedPlaces() => new()
    {
        { "inside the locked Mine tile", 5.5f, 12.5f, false },
        { "on the locked Mine tile's edge", 5.5f, 8.1f, false },
        { "inside the wall round the level", -0.5f, 3.5f, false },
        { "in the open Start tile", 3.5f, 2.5f, true },
        { "on the Mine tile once bought", 5.5f, 12.5f, true },
    };

    [Theory]
    [MemberData(nameof(SavedPlaces))]
    public void A_saved_place_inside_a_solid_gives_the_level_start_with_one_warning(string where, float x, float z, bool kept)
    {
        var store = new MemoryPreferenceStore();
        // The row's name selects this branch, so a renamed row must keep the word "bought".
        if (where.Contains("bought"))
        {
            var (first, built) = Build(store);
            var mine = built.Tile("Mine").Manager;
            // The tile's save key is known only once a level is built, so a first run is made just
            // to read it. That run is then disposed and the static state reset before the flag is
            // set for the real run.
            var key = mine.SceneObject.GetUniqueID();
            first.Dispose();
            StaticState.Reset();
            store.SetInt(key, 1);
        }
        Save(store, new Vector3(x, 0, z));
        var (h, context) = Build(store);
        using var _ = h;
        var player = context.Player!;
        var warnings = h.Messages.Where(m => m.Level == LogLevel.Warning && m.Text.Contains("saved position")).ToList();
        if (kept)
        {
            Assert.Equal(new Vector3(x, 0, z), player.Transform.Position);
            Assert.Empty(warnings);
        }
        else
        {
            Assert.Equal(Start, player.Transform.Position);
            Assert.Contains("inside a locked tile or a wall", Assert.Single(warnings).Text);
        }
        h.StepSeconds(1);
        // A second later the digger must still be near its place; if it overlapped a solid,
        // physics would have pushed it away.
        Assert.True(Vector3.Distance(player.Transform.Position, kept ? new Vector3(x, 0, z) : Start) < 0.5f, $"{where}: moved to {player.Transform.Position}");
    }

    [Theory]
    [InlineData(5.5f, 12.5f)]
    [InlineData(1.5f, 9.5f)]
    [InlineData(15.5f, 10.5f)]
    public void A_digger_inside_a_locked_tile_of_a_built_level_is_eased_out_not_thrown(float x, float z)
    {
        var (h, context) = Build(new MemoryPreferenceStore());
        using var _ = h;
        var player = context.Player!;
        var from = new Vector3(x, 0, z);
        player.Transform.Position = from;
        // The furthest that physics may push a body out in one fixed step, with 1% added for
        // rounding. The loop below allows twice this per frame.
        var limit = h.Runtime.Physics.MaxDepenetrationSpeed * h.Time.FixedDeltaTime * 1.01f;
        var last = from;
        for (var i = 0; i < 300; i++)
        {
            h.Step();
            var p = player.Transform.Position;
            Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Z), $"frame {i}: {p}");
            Assert.True(Vector3.Distance(p, last) <= limit * 2, $"frame {i}: jumped {Vector3.Distance(p, last)} to {p}");
            last = p;
        }
        // out of the locked tile by the nearest way that crosses no wall, and no further
        Assert.False(SavePositionBuilder.InsideLockedTile(context, last), $"still inside at {last}");
        // The lower bound shows that the digger was really moved, and the upper one that it was
        // not carried across the level.
        Assert.InRange(Vector3.Distance(last, from), 0.3f, 11f);
    }
}
