namespace Delvrun;

/// <summary>
/// The one place that orders the game's canvases, lowest drawn first (and hit last): labels floating over the world,
/// then lesson hints, the HUD, the progress bar, the full-screen cards (tap to play, win, lose), the pause card and
/// what opens from it, and the developer panels on top. Every canvas the game makes takes its sort order from here.
/// </summary>
public static class UiLayers
{
    /// <summary>The joystick's catch area and its floating stick, under everything that can be pressed.</summary>
    public const int Controls = 1;

    /// <summary>Price tags, the stall's sign and other labels over pieces of the level.</summary>
    public const int WorldLabels = 2;

    /// <summary>Balloons over the digger ("can't dig", "need a crystal").</summary>
    public const int Balloons = 3;

    /// <summary>Lesson hints and their gestures.</summary>
    public const int Hints = 5;

    /// <summary>The counters, the level's name and the pause button.</summary>
    public const int Hud = 10;

    /// <summary>The chapter progress bar.</summary>
    public const int ProgressBar = 15;

    /// <summary>Tap to play, the win and the lose cards, the splash.</summary>
    public const int Cards = 20;

    /// <summary>The pause card and the screens it opens (settings, extras).</summary>
    public const int Pause = 30;

    /// <summary>The settings screen, opened from the pause card, the splash or tap to play.</summary>
    public const int Settings = 40;

    /// <summary>The Extras list, opened from the pause card.</summary>
    public const int Extras = 45;

    /// <summary>The loading veil, over every screen of the game while a scene loads.</summary>
    public const int Loading = 80;

    /// <summary>Notices about the save (a full disk, a save restored from its backup), over the game's own screens.</summary>
    public const int Notices = 85;

    /// <summary>Frame-rate displays.</summary>
    public const int DeveloperDisplays = 90;

    /// <summary>The debug panel.</summary>
    public const int DeveloperPanel = 95;

    /// <summary>The log console, over everything.</summary>
    public const int DeveloperConsole = 96;

    /// <summary>Every layer in drawing order, for checks that the order holds.</summary>
    public static readonly int[] InOrder = [Controls, WorldLabels, Balloons, Hints, Hud, ProgressBar, Cards, Pause, Settings, Extras, Loading, Notices, DeveloperDisplays, DeveloperPanel, DeveloperConsole];
}
