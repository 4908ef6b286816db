/*
 * Keeps the library namespaces from depending on the game's Delvrun namespace, by reflection over
 * the assembly that holds Currency. Mentioned collects the types in a type's bases, member
 * signatures and local variables, Expand breaks those into plain types, and the theory fails with
 * a list of "library type -> game type" pairs.
 */
using System.Reflection;
using Corvane.Bank;

namespace Game.Tests.Bank;

public sealed class LibraryBoundaryTests
{
    private static IEnumerable<Type> Mentioned(Type type)
    {
        // DeclaredOnly leaves inherited members to the type that declares them.
        const BindingFlags all = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        if (type.BaseType != null) yield return type.BaseType;
        foreach (var i in type.GetInterfaces()) yield return i;
        foreach (var f in type.GetFields(all)) yield return f.FieldType;
        foreach (var p in type.GetProperties(all)) yield return p.PropertyType;
        foreach (var e in type.GetEvents(all)) yield return e.EventHandlerType!;
        foreach (var m in type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all)))
        {
            if (m is MethodInfo mi) yield return mi.ReturnType;
            foreach (var p in m.GetParameters()) yield return p.ParameterType;
            // GetMethodBody returns null for abstract methods, hence the empty fallback.
            foreach (var l in m.GetMethodBody()?.LocalVariables ?? []) yield return l.LocalType;
        }
    }

    private static IEnumerable<Type> Expand(Type t)
    {
        // Arrays, pointers and by-ref types are unwrapped first, so List<Currency[]> gives
        // Currency and the open List type.
        if (t.HasElementType) return Expand(t.GetElementType()!);
        if (t.IsGenericType) return t.GetGenericArguments().SelectMany(Expand).Append(t.GetGenericTypeDefinition());
        return [t];
    }

    [Theory]
    [InlineData("Corvane.Bank")]
    [InlineData("Corvane.Upgrades")]
    [InlineData("Corvane.Levels")]
    [InlineData("Corvane.ZuntUtils")]
    public void The_libraries_never_mention_the_game_namespace(string library)
    {
        // The added dot stops "Corvane.Bank" from also matching a namespace such as
        // "Corvane.Banking".
        var offenders = typeof(Currency).Assembly.GetTypes()
            .Where(t => t.Namespace != null && (t.Namespace == library || t.Namespace.StartsWith(library + ".", StringComparison.Ordinal)))
            .SelectMany(t => Mentioned(t).SelectMany(Expand).Where(m => m.Namespace is { } ns && (ns == "Delvrun" || ns.StartsWith("Delvrun.", StringComparison.Ordinal)))
                .Select(m => $"{t.FullName} -> {m.FullName}"))
            .Distinct()
            .ToList();

        Assert.Empty(offenders);
    }
}
