namespace Delvrun;

/// <summary>How the game was started: developer aids, and the autoplay that plays a level by itself.</summary>
public sealed class GameOptions
{
    /// <summary>Developer aids are part of the scenes: F1 debug panel, backquote console, level keys, frame rates.</summary>
    public bool DevMode { get; init; }

    /// <summary>Taps to play and walks the player into the win collider through scripted input, for one level.</summary>
    public bool Autoplay { get; init; }
}
