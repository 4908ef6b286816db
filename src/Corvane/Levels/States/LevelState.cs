namespace Corvane.Levels.States;

/// <summary>The state of the level being played.</summary>
public enum LevelState
{
    LOADED = 0,
    STARTED = 1,
    WON = 2,
    LOSE = 3,
}
