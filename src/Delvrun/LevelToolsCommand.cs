using Delvrun.Content.Levels;

namespace Delvrun.App;

/// <summary>The executable's level tools: <c>--generate N --seed S --out DIR</c> and <c>--validate [DIR]</c>.</summary>
public static class LevelToolsCommand
{
    public static int Run(LaunchOptions options)
    {
        var content = Path.Combine(AppContext.BaseDirectory, "content");
        var folder = options.ValidateDir ?? Path.Combine(content, "levels");
        if (options.Generate is { } count)
        {
            folder = options.Out ?? "generated-levels";
            try
            {
                var paths = LevelTools.Generate(count, options.Seed ?? 1, folder);
                Console.WriteLine($"wrote {paths.Count} levels to {Path.GetFullPath(folder)}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"Delvrun: cannot write the levels to {folder}: {e.Message}");
                return 2;
            }
            // what was written is played too, so the table says how long each takes
        }
        if (!Directory.Exists(folder))
        {
            Console.Error.WriteLine($"Delvrun: no level folder {folder}");
            return 2;
        }
        var failed = LevelTools.ValidateFolder(folder, content, Console.Out);
        if (failed.Count == 0) return 0;
        Console.Error.WriteLine("not won: " + string.Join(", ", failed.Select(r => r.Name)));
        return 1;
    }
}
