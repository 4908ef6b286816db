using Engine;

namespace Corvane.Levels.Utils;

/// <summary>Drives the level state machine from the keyboard: V starts, B wins, N loses, M moves to the next level.</summary>
public class HackLevels : Behaviour
{
    protected override void Update()
    {
        if (Input.GetKeyDown(Key.V)) LevelEvents.StartLevel();
        if (Input.GetKeyDown(Key.B)) LevelEvents.WinLevel();
        if (Input.GetKeyDown(Key.N)) LevelEvents.LoseLevel();
        if (Input.GetKeyDown(Key.M)) LevelEvents.NextLevel();
    }
}
