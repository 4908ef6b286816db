using Engine;
using Engine.Raylib;

namespace Delvrun.App;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = LaunchOptions.Parse(args, out var error);
        if (options == null)
        {
            Console.Error.WriteLine($"Delvrun: {error}");
            Console.Error.WriteLine("Run 'Delvrun --help' to see the options.");
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(LaunchOptions.Usage);
            return 0;
        }
        // the level tools play headless
        if (options.Generate != null || options.Validate) return LevelToolsCommand.Run(options);
        if (!options.Headless && !Display.Available())
        {
            Console.Error.WriteLine(Display.NoDisplayMessage);
            return 2;
        }
        return Launcher.Run(options);
    }
}
