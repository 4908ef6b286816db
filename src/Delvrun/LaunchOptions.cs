/*
 * Turns the argument array into one object that start-up code reads but cannot change, as the
 * setters are private. Parse walks the arguments once, left to right: its switch picks the option,
 * the local Value takes the word after it where one is wanted, and Fail records the first mistake,
 * which ends the walk. Numbers are checked here, while file, folder and scene names pass through
 * for their users to judge. Options not given keep null, false, 0 or the default window size.
 */
using System.Globalization;

namespace Delvrun.App;

/// <summary>The command line of the executable.</summary>
public sealed class LaunchOptions
{
    /// <summary>
    /// Parse does not read this text, so an option, limit or default changed in the code must be
    /// changed here by hand too.
    /// </summary>
    public const string Usage = """
        Usage: Delvrun [options]

          --data-dir DIR     keep saves, the log and analytics in DIR (default: the player's data folder)
          --headless         run with no window at a fixed 1/60 s frame, as fast as possible
          --frames N         quit after N frames (exit code 0)
          --screenshot FILE  save a PNG of the last frame before quitting (needs a window)
          --scene NAME       start in the named scene instead of the first
          --seed N           seed of the game's random numbers
          --fullscreen       start in fullscreen (F11 toggles it)
          --window WxH       open the window at W by H pixels (default: the size it was left at, else 1280x720)
          --report FILE      write a JSON summary of the run at exit
          --frame-log FILE   write every frame's milliseconds (update, draw, interval), scene, loading and collections as CSV at exit
          --frame-cap N      aim for N frames a second in this run, 0 for as fast as it can (the saved setting is kept)
          --dev              developer aids: F1 debug panel, ` log console, level keys V B N M
          --autoplay         the game plays itself: taps to play, digs, sells gems, buys tiles, opens doors and portals, level after level
          --generate N       write N generated levels (with --seed S and --out DIR) and print their table
          --out DIR          the folder --generate writes to (default: generated-levels)
          --validate [DIR]   play every level of DIR (default: the shipped levels) with the autoplay, headless,
                             print a table and exit 1 naming the levels not won
          --help             show this text

        Keys: WASD or arrows move, Space or Enter taps, Esc or P pauses, F11 fullscreen, F12 screenshot into the data folder.
        Gamepad: stick or d-pad moves, A taps and confirms, B goes back, Start pauses. The pause card's gear opens the settings.
        """;

    public string? DataDir { get; private set; }
    public bool Headless { get; private set; }
    /// <summary>
    /// Stays 0 without --frames; Parse refuses a given 0, so 0 can only mean that no count was set.
    /// </summary>
    public int Frames { get; private set; }
    public string? Screenshot { get; private set; }
    public string? Scene { get; private set; }
    /// <summary>
    /// Null leaves the choice to the user of the seed: Launcher derives one from the tick count,
    /// while the level tools generate with 1.
    /// </summary>
    public int? Seed { get; private set; }
    public bool FullScreen { get; private set; }
    public int WindowWidth { get; private set; } = 1280;
    public int WindowHeight { get; private set; } = 720;
    /// <summary>True when <c>--window</c> named the size: it then wins over the size the window was left at.</summary>
    public bool WindowSizeGiven { get; private set; }
    public string? Report { get; private set; }
    public string? FrameLog { get; private set; }
    /// <summary>The frame cap of this run from <c>--frame-cap</c> (0: none); null follows the settings.</summary>
    public int? FrameCap { get; private set; }
    public bool Help { get; private set; }
    public bool Dev { get; private set; }
    public bool Autoplay { get; private set; }
    public int? Generate { get; private set; }
    public string? Out { get; private set; }
    public bool Validate { get; private set; }
    /// <summary>
    /// Null beside a true Validate means the shipped levels. When Generate is set as well,
    /// LevelToolsCommand plays the folder it has just written and ignores this one.
    /// </summary>
    public string? ValidateDir { get; private set; }

    /// <summary>Reads the arguments; on a mistake returns null and a message for the player.</summary>
    public static LaunchOptions? Parse(string[] args, out string? error)
    {
        var o = new LaunchOptions();
        error = null;
        for (var i = 0; i < args.Length; i++)
        {
            var a = args[i];
            // Takes the next argument as the value and moves i past it, so the loop does not read
            // it again as an option. At the end of the array, or before a word starting with two
            // dashes, it returns null and leaves i alone: in "--report --dev" the report has no
            // value. A single dash passes, which lets "--seed -5" work.
            string? Value()
            {
                if (i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                return null;
            }
            switch (a)
            {
                // The walk goes on after this, so a mistake later in the line still wins over the
                // help text.
                case "--help" or "-h" or "-?":
                    o.Help = true;
                    break;
                case "--headless":
                    o.Headless = true;
                    break;
                case "--dev":
                    o.Dev = true;
                    break;
                case "--autoplay":
                    o.Autoplay = true;
                    break;
                case "--fullscreen":
                    o.FullScreen = true;
                    break;
                case "--data-dir":
                    o.DataDir = Value() ?? Fail(ref error, "--data-dir needs a folder");
                    break;
                case "--screenshot":
                    o.Screenshot = Value() ?? Fail(ref error, "--screenshot needs a file name");
                    break;
                case "--scene":
                    o.Scene = Value() ?? Fail(ref error, "--scene needs a scene name");
                    break;
                case "--report":
                    o.Report = Value() ?? Fail(ref error, "--report needs a file name");
                    break;
                case "--frame-log":
                    o.FrameLog = Value() ?? Fail(ref error, "--frame-log needs a file name");
                    break;
                case "--frame-cap":
                    // NumberStyles.None refuses signs and spaces, so "-1" fails to parse and only
                    // the upper limit needs a test. A missing value arrives as null, which
                    // TryParse also turns down, so it ends in the same message.
                    if (int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out var cap) && cap <= 1000) o.FrameCap = cap;
                    else Fail(ref error, "--frame-cap needs frames a second from 0 (as fast as it can) to 1000");
                    break;
                case "--frames":
                    if (int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0) o.Frames = n;
                    else Fail(ref error, "--frames needs a whole number above 0");
                    break;
                case "--window":
                    // The flag is set together with the size, because 1280x720 asked for by name
                    // must differ from the same numbers left as defaults.
                    if (TryParseSize(Value(), out var w, out var h)) (o.WindowWidth, o.WindowHeight, o.WindowSizeGiven) = (w, h, true);
                    else Fail(ref error, "--window needs a size such as 1280x720 (each side 200 to 10000)");
                    break;
                case "--generate":
                    if (int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out var g) && g > 0) o.Generate = g;
                    else Fail(ref error, "--generate needs a whole number of levels above 0");
                    break;
                case "--out":
                    o.Out = Value() ?? Fail(ref error, "--out needs a folder");
                    break;
                case "--validate":
                    o.Validate = true;
                    // The folder is optional, so a null here is no mistake, unlike the options
                    // that pass it on to Fail.
                    o.ValidateDir = Value();
                    break;
                case "--seed":
                    if (int.TryParse(Value(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var s)) o.Seed = s;
                    else Fail(ref error, "--seed needs a whole number");
                    break;
                // A stray word lands here too: in "--headless fast" nothing consumes "fast", so it
                // is reported as an unknown option.
                default:
                    Fail(ref error, $"unknown option '{a}'");
                    break;
            }
            if (error != null) return null;
        }
        return o;
    }

    /// <summary>
    /// Splits at x or X and needs exactly two plain numbers within the limits: "1280x720" gives
    /// 1280 and 720, while null, "1280" and "1x2x3" fail on the count of parts. The out values may
    /// hold a refused size such as 100, so use them only when the result is true.
    /// </summary>
    private static bool TryParseSize(string? text, out int width, out int height)
    {
        width = height = 0;
        var parts = text?.Split('x', 'X');
        return parts is { Length: 2 }
               && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
               && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
               && width is >= 200 and <= 10000 && height is >= 200 and <= 10000;
    }

    /// <summary>
    /// Returns null so that it can stand after ?? and leave the property null while the message is
    /// set. An earlier message is kept.
    /// </summary>
    private static string? Fail(ref string? error, string message)
    {
        error ??= message;
        return null;
    }
}
