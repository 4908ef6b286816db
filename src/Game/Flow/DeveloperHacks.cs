using Corvane.Levels;
using Engine;

namespace Delvrun;

/// <summary>
/// Carries out the developer keys' hacks on the level being played: win it, lose it, skip to the next level, or
/// give a hundred coins. A level still on its tap-to-play panel is started first. With no level running, nothing
/// happens but a line in the log.
/// </summary>
public sealed class DeveloperHacks : Behaviour
{
    public const int CoinsGiven = 100;

    protected override void Awake() => HackerHelper.OnMustHack += Apply;

    protected override void OnDestroy() => HackerHelper.OnMustHack -= Apply;

    private void Apply(Hack hack)
    {
        if (LevelEvents.Instance == null && hack is Hack.Win or Hack.Lose or Hack.SkipLevel)
        {
            Log.Info($"developer key {hack}: no level is being played");
            return;
        }
        switch (hack)
        {
            case Hack.Win:
                if (LevelEvents.IsWon || LevelEvents.IsLose) return;
                LevelEvents.StartLevel();
                LevelEvents.WinLevel();
                break;
            case Hack.Lose:
                if (LevelEvents.IsWon || LevelEvents.IsLose) return;
                LevelEvents.StartLevel();
                LevelEvents.LoseLevel();
                break;
            case Hack.SkipLevel:
                if (LevelEvents.IsLose) return;
                LevelEvents.StartLevel();
                LevelEvents.WinLevel();
                LevelEvents.NextLevel();
                break;
            case Hack.MoreCurrency:
                var coins = PlayerInventoryManager.Instance?.Inventory?.Coins;
                if (coins == null) Log.Info("developer key MoreCurrency: no player wallet here");
                else coins.Gain(CoinsGiven);
                break;
            default:
                Log.Info($"developer key {hack}: nothing to do in this game");
                break;
        }
    }
}
