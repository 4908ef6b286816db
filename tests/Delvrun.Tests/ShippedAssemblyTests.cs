using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using System.Text.RegularExpressions;

namespace Delvrun.Tests;

/// <summary>
/// What ships is the game: the sandboxes, stand-in levels and demo scenes the tests and the renderer checks need live
/// in tests/TestSupport. Read from the built assemblies next to the executable, without loading them.
/// </summary>
public sealed partial class ShippedAssemblyTests
{
    private static readonly string[] Shipped = ["Delvrun.dll", "Game.dll", "Corvane.dll", "Engine.dll", "Engine.Raylib.dll"];

    [GeneratedRegex("sandbox|placeholder|stand-?in|demo|testscene|dummy|scaffold", RegexOptions.IgnoreCase)]
    private static partial Regex Scaffolding();

    [Fact]
    public void No_type_of_the_shipped_assemblies_is_a_sandbox_stand_in_or_demo_scene()
    {
        var folder = Path.GetDirectoryName(Executable.Dll)!;
        var strays = new List<string>();
        foreach (var name in Shipped)
        {
            using var pe = new PEReader(File.OpenRead(Path.Combine(folder, name)));
            var md = pe.GetMetadataReader();
            foreach (var handle in md.TypeDefinitions)
            {
                var type = md.GetTypeDefinition(handle);
                var full = md.GetString(type.Namespace) + "." + md.GetString(type.Name);
                if (Scaffolding().IsMatch(full)) strays.Add($"{name}: {full}");
            }
        }
        Assert.Empty(strays);
    }

    [Theory]
    [InlineData("demo")]
    [InlineData("economy")]
    [InlineData("orientation")]
    public void The_old_sandbox_scenes_are_not_reachable_from_the_command_line(string scene)
    {
        var r = Executable.Run(["--scene", scene, "--headless", "--frames", "1", "--data-dir", Executable.TempDir()]);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains($"unknown scene '{scene}'", r.Error);
    }
}
