/*
 * Checks that nothing the game keeps in static fields passes from one Harness to the next. Some
 * tests dirty a static, then open another harness and look at it again. Others hold
 * StaticState.Fields against a list of owners or against a reflection scan of their own. The last
 * loads a second copy of the game assemblies to show that the default value Reset writes is also
 * the value each field starts with.
 */
using Delvrun;

namespace Game.Tests;

/// <summary>Static events and single-instance caches do not survive from one harness to the next.</summary>
public class StaticStateTests
{
    /// <summary>
    /// Deriving from SingletonBase&lt;Keeper&gt; creates a closed generic type with statics of its
    /// own, which StaticState finds by walking up the base types of loaded classes.
    /// </summary>
    public sealed class Keeper : SingletonBase<Keeper> { }

    public sealed class LevelKeeper : Corvane.Levels.Singleton<LevelKeeper> { }

    [Fact]
    public void A_static_event_subscribed_under_one_harness_is_gone_under_the_next()
    {
        var calls = 0;
        using (new Harness())
        {
            // The handler is not removed by the test, so the count staying at 1 after the second
            // harness's Raise shows that the reset dropped it.
            StaticProbe.OnSomething += () => calls++;
            StaticProbe.Raise();
            Assert.Equal(1, calls);
        }
        using (new Harness())
        {
            StaticProbe.Raise();
            Assert.Equal(1, calls);
        }
    }

    [Fact]
    public void The_games_own_static_events_are_cleared()
    {
        // Subscribed before this test opens a harness, so the null found below shows that
        // constructing one is enough to clear the event.
        Corvane.Levels.LevelEvents.OnStartLevel += () => { };
        using var h = new Harness();
        // An event declared without accessors is stored in a private static field of the same
        // name, hence NonPublic. The not-null check catches a lookup that finds no such field
        // before its value is read.
        var field = typeof(Corvane.Levels.LevelEvents).GetField(nameof(Corvane.Levels.LevelEvents.OnStartLevel),
            System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.NonPublic);
        Assert.NotNull(field);
        Assert.Null(field.GetValue(null));
    }

    [Fact]
    public void A_cached_single_instance_is_forgotten_by_the_next_harness()
    {
        using (var h = new Harness())
        {
            var k = h.Add<Keeper>();
            var l = h.Add<LevelKeeper>();
            Assert.Same(k, Keeper.Instance);
            Assert.Same(l, LevelKeeper.Instance);
        }
        // Read after the first harness is disposed and before the next is made, so the caches must
        // already be empty at this point.
        Assert.All(InstanceFields(), f => Assert.Null(f.GetValue(null)));
        using var next = new Harness();
        Assert.Null(Keeper.Instance);
    }

    [Fact]
    public void The_closed_single_instance_types_of_test_components_are_covered()
    {
        var owners = StaticState.Fields.Select(f => f.DeclaringType).ToHashSet();
        Assert.Contains(typeof(SingletonBase<Keeper>), owners);
        Assert.Contains(typeof(Corvane.Levels.Singleton<LevelKeeper>), owners);
        Assert.Contains(typeof(StaticProbe), owners);
    }

    [Fact]
    public void Every_static_field_the_game_can_change_is_reset_whatever_its_name()
    {
        using (var h = new Harness())
        {
            ItemCollectTarget.Target = h.Object("Hand").Transform;
        }
        using var next = new Harness();
        Assert.Null(ItemCollectTarget.Target);

        // Pairs of declaring type and field name compare by value, so the two separate reflection
        // scans can be matched through a set.
        var reset = StaticState.Fields.Select(f => (f.DeclaringType, f.Name)).ToHashSet();
        Assert.Contains((typeof(ItemCollectTarget), nameof(ItemCollectTarget.Target)), reset);
        Assert.Contains((typeof(GameState), "instace"), reset);
        // Repeats the filters StaticState.Collect uses for game types: open generics,
        // compiler-generated types, read-only fields and constants are left out. If Collect is
        // narrowed, the fields it loses show up here as missing.
        var mutable = StaticState.GameAssemblies.SelectMany(a => a.GetTypes())
            .Where(t => !t.ContainsGenericParameters && !t.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute), false))
            .SelectMany(t => t.GetFields(System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly))
            .Where(f => !f.IsInitOnly && !f.IsLiteral);
        Assert.All(mutable, f => Assert.Contains((f.DeclaringType, f.Name), reset));
    }

    [Fact]
    public void No_static_the_reset_clears_starts_with_anything_but_its_default()
    {
        // a fresh copy of the assemblies, untouched by any test: what each static holds once its type is initialised
        var context = new System.Runtime.Loader.AssemblyLoadContext("fresh statics", isCollectible: true);
        var dir = AppContext.BaseDirectory;
        // Raised for a dependency that has not been resolved otherwise; it is looked up by name in
        // the test output folder. Returning null leaves the name unresolved by this handler.
        context.Resolving += (c, name) =>
        {
            var path = Path.Combine(dir, name.Name + ".dll");
            return File.Exists(path) ? c.LoadFromAssemblyPath(path) : null;
        };
        try
        {
            var offenders = new List<string>();
            foreach (var game in StaticState.GameAssemblies)
            {
                var fresh = context.LoadFromAssemblyPath(game.Location);
                foreach (var t in fresh.GetTypes().Where(t => !t.ContainsGenericParameters))
                {
                    const System.Reflection.BindingFlags statics = System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.Public
                        | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly;
                    var fields = t.GetFields(statics).Where(f => !f.IsInitOnly && !f.IsLiteral).ToArray();
                    if (fields.Length == 0) continue;
                    // Runs the static initialisers first, so that a field declared with "= 5" is
                    // read as 5 and not as the 0 it holds before them.
                    System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(t.TypeHandle);
                    foreach (var f in fields)
                    {
                        var value = f.GetValue(null);
                        // The same default that StaticState.Reset writes. A static int starting at
                        // 5 would compare 5 with 0 and be listed as an offender, because a reset
                        // would change its meaning for later tests.
                        var initial = f.FieldType.IsValueType ? Activator.CreateInstance(f.FieldType) : null;
                        if (!Equals(value, initial)) offenders.Add($"{t.FullName}.{f.Name} = {value}");
                    }
                }
            }
            Assert.Empty(offenders);
        }
        finally
        {
            // In the finally block, so the second copy is released even when the assertion fails;
            // only a collectible context can be unloaded.
            context.Unload();
        }
    }

    private static IEnumerable<System.Reflection.FieldInfo> InstanceFields() =>
        StaticState.Fields.Where(f => f.Name == "instance");
}
