using System.Reflection;
using System.Runtime.CompilerServices;

namespace Game.Tests;

/// <summary>
/// Clears what the game keeps in static fields between tests, by one rule: every static field of the game and its
/// libraries that is not read-only or constant is state, and is set back to its type's default (null, 0, false).
/// That covers the static events and delegate fields, the single-instance caches and anything else (the current
/// collect target, say). A static that must start with another value is declared read-only or computed on demand.
/// The fields are found by reflection over the Game and Corvane assemblies, including the closed forms of their
/// generic types that any loaded assembly derives from, so new game code needs no registration here. Of the test
/// assembly's own types only the static events and delegates are cleared (its stand-ins for game types).
/// </summary>
public static class StaticState
{
    private static FieldInfo[]? fields;
    private static int assembliesSeen;

    /// <summary>The assemblies whose static state is cleared: the game and its reusable libraries.</summary>
    public static Assembly[] GameAssemblies { get; } = [typeof(Delvrun.SingletonBase<>).Assembly, typeof(Corvane.Bank.Currency).Assembly];

    /// <summary>Extra clean-ups for state a field reset cannot undo (the contents of a read-only static collection, say).</summary>
    public static List<Action> ExtraResets { get; } = [];

    /// <summary>The static fields that <see cref="Reset"/> sets to their default.</summary>
    public static IReadOnlyList<FieldInfo> Fields
    {
        get
        {
            var loaded = AppDomain.CurrentDomain.GetAssemblies();
            if (fields == null || loaded.Length != assembliesSeen)
            {
                fields = Collect(loaded);
                assembliesSeen = loaded.Length;
            }
            return fields;
        }
    }

    public static void Reset()
    {
        foreach (var f in Fields) f.SetValue(null, f.FieldType.IsValueType ? Activator.CreateInstance(f.FieldType) : null);
        foreach (var reset in ExtraResets) reset();
    }

    private static FieldInfo[] Collect(Assembly[] loaded)
    {
        var types = new HashSet<Type>(GameAssemblies.SelectMany(OwnTypes).Concat(OwnTypes(typeof(StaticState).Assembly))
            .Where(t => !t.ContainsGenericParameters));
        foreach (var asm in loaded.Where(a => GameAssemblies.Any(g => a == g || References(a, g))))
            foreach (var t in SafeTypes(asm))
                for (var b = t.BaseType; b != null; b = b.BaseType)
                    if (b.IsConstructedGenericType && !b.ContainsGenericParameters && GameAssemblies.Contains(b.Assembly))
                        types.Add(b);

        const BindingFlags statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        return types
            .SelectMany(t => t.GetFields(statics))
            .Where(f => !f.IsInitOnly && !f.IsLiteral)
            .Where(f => GameAssemblies.Contains(f.DeclaringType!.Assembly) || typeof(Delegate).IsAssignableFrom(f.FieldType))
            .ToArray();
    }

    private static IEnumerable<Type> OwnTypes(Assembly a) =>
        SafeTypes(a).Where(t => !t.IsDefined(typeof(CompilerGeneratedAttribute), false));

    private static bool References(Assembly a, Assembly target) =>
        a.GetReferencedAssemblies().Any(r => r.Name == target.GetName().Name);

    private static Type[] SafeTypes(Assembly a)
    {
        try
        {
            return a.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.Where(t => t != null).ToArray()!;
        }
    }
}
