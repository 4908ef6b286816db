using System.Collections;
using Corvane.Levels;
using Engine;

namespace Delvrun;

/// <summary>
/// Carries out the developer keys' hacks on the level being played: win it, lose it, skip to the next level, or
/// give a hundred coins. A level still on its tap-to-play panel is started first. With no level running, nothing
/// happens but a line in the log. A level won by the key moves on as one won at its portal does: the win card stays
/// <see cref="WinLevelCollider.WinCardSeconds"/>, then the next level follows, unless NEXT came first.
/// </summary>
public sealed class DeveloperHacks : Behaviour
{
    public const int CoinsGiven = 100;

    /// <summary>Wins seen so far: a wait for the next level belongs to the win it began at.</summary>
    private int wins;

    protected override void Awake()
    {
        HackerHelper.OnMustHack += Apply;
        LevelEvents.OnWinLevel += CountWin;
    }

    protected override void OnDestroy()
    {
        HackerHelper.OnMustHack -= Apply;
        LevelEvents.OnWinLevel -= CountWin;
    }

    private void CountWin() => wins++;

    private IEnumerator NextAfterWinCard()
    {
        var win = wins;
        yield return new WaitForSeconds(WinLevelCollider.WinCardSeconds);
        // NEXT pressed meanwhile (or the level left another way): that level is gone, leave the one now played alone
        if (win == wins && LevelEvents.IsWon) LevelEvents.NextLevel();
    }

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
                if (LevelEvents.IsWon) StartRoutine(NextAfterWinCard());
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
