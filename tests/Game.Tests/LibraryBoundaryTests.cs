using System.Reflection;

namespace Game.Tests;

/// <summary>
/// The reusable libraries live in their own assembly, which the compiler keeps free of the game: with no reference
/// to the game's assembly, no library signature or method body can name a game type. These checks read the built
/// assemblies so the split cannot quietly erode.
/// </summary>
public sealed class LibraryBoundaryTests
{
    private static readonly Assembly Library = typeof(Corvane.Bank.Currency).Assembly;
    private static readonly Assembly GameAssembly = typeof(Delvrun.SingletonBase<>).Assembly;

    private static bool IsGameNamespace(string? ns) => ns != null && (ns == "Delvrun" || ns.StartsWith("Delvrun.", StringComparison.Ordinal));

    [Fact]
    public void The_library_assembly_does_not_reference_the_game()
    {
        Assert.DoesNotContain(Library.GetReferencedAssemblies(), r => r.Name == GameAssembly.GetName().Name);
        Assert.Empty(Library.GetTypes().Where(t => IsGameNamespace(t.Namespace)).Select(t => t.FullName));
    }

    [Fact]
    public void The_game_assembly_holds_no_library_type()
    {
        var strays = GameAssembly.GetTypes()
            .Where(t => t.Namespace is { } ns && (ns == "Corvane" || ns.StartsWith("Corvane.", StringComparison.Ordinal)))
            .Select(t => t.FullName);
        Assert.Empty(strays);
    }
}
