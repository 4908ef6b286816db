/*
 * Decides what a command line leads to before any game state exists: the help text, the level
 * tools or a run through Launcher. The checks go from cheap to costly, and a refused start prints
 * its reason to stderr and returns 2. Otherwise the exit code is that of the branch taken.
 */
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
        // A non-null result is the reason the path cannot be written; null lets the start go on.
        if (options.Report != null && ReportWriter.Check(options.Report) is { } why)
        {
            // found out at the end, the run would say nothing of it and exit as if all was well
            Console.Error.WriteLine($"Delvrun: cannot write the report '{ReportWriter.Shown(options.Report)}': {why}");
            return 2;
        }
        if (options.FrameLog != null && ReportWriter.Check(options.FrameLog) is { } cannot)
        {
            Console.Error.WriteLine($"Delvrun: cannot write the frame log '{ReportWriter.Shown(options.FrameLog)}': {cannot}");
            return 2;
        }
        // the level tools play headless
        if (options.Generate != null || options.Validate) return LevelToolsCommand.Run(options);
        // Headless runs skip the display check, and the level tools have already returned above,
        // so both work on a machine without a screen.
        if (!options.Headless && !Display.Available())
        {
            Console.Error.WriteLine(Display.NoDisplayMessage);
            if (Display.Hint() is { } hint) Console.Error.WriteLine(hint);
            return 2;
        }
        return Launcher.Run(options);
    }
}
