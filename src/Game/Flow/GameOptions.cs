namespace Delvrun;

/// <summary>How the game was started: developer aids, and the autoplay that plays a level by itself.</summary>
public sealed class GameOptions
{
    /// <summary>Developer aids are part of the scenes: F1 debug panel, backquote console, level keys, frame rates.</summary>
    public bool DevMode { get; init; }

    /// <summary>The game plays itself through the joystick: taps to play, digs, sells, buys tiles, level after level.</summary>
    public bool Autoplay { get; init; }
}
