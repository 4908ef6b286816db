/*
 * Checks that a saved position on top of a puzzle piece is restored without setting the piece off.
 * Each test uses two sessions on one store: SaveStandingOn boots the level to find where the piece
 * is and writes the save, then a second boot resumes from it. Static state is cleared around each
 * test and again at every boot, so the second session knows only what the store holds. Steps
 * before StartLevel cover the time under the tap panel, steps after it the play.
 */
using System.Numerics;
using Corvane.Levels;
using Delvrun;
using Delvrun.Content.Levels;
using Delvrun.Puzzles;
using Engine;

namespace Game.Tests.Flow;

/// <summary>
/// A game quit with the digger standing on a piece (a lever, a buy pad) comes back with the digger there, under the
/// tap panel: nothing happens to the piece until the level is started, and then only what the player does.
/// </summary>
public class ResumeOnPieceTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private const string Level = "Level 2";

    public ResumeOnPieceTests() => StaticState.Reset();

    public void Dispose() => StaticState.Reset();

    private static EngineRuntime Boot(MemoryPreferenceStore store)
    {
        StaticState.Reset();
        var runtime = new EngineRuntime(store, seed: 7);
        runtime.Application.ContentPath = Path.Combine(AppContext.BaseDirectory, "content");
        LevelScenes.RegisterAll(runtime);
        GameScenes.Register(runtime, new GameOptions());
        runtime.Scenes.LoadImmediately(Level);
        runtime.Step(Frame);
        return runtime;
    }

    private static void Steps(EngineRuntime runtime, int frames)
    {
        for (var i = 0; i < frames; i++) runtime.Step(Frame);
    }

    /// <summary>A save with the tiles of the level bought but <paramref name="locked"/>, the digger standing where <paramref name="place"/> says.</summary>
    private static MemoryPreferenceStore SaveStandingOn(Func<EngineRuntime, Vector3> place, string locked = "")
    {
        // The tiles are marked as bought under their unique ids, and inactive ones are included so
        // that none is missed. Only X and Z come from the piece; the height is the digger's own,
        // so it is not sunk into or lifted off the ground.
        var store = new MemoryPreferenceStore();
        using var first = Boot(store);
        foreach (var tile in first.Scenes.FindObjectsOfType<MazeManager>(includeInactive: true))
            if (tile.SceneObject.Name != locked) store.SetInt(tile.SceneObject.GetUniqueID(), 1);
        var at = place(first);
        var y = PlayerInventoryManager.Instance!.Transform.Position.Y;
        var name = "Player " + Level;
        store.SetFloat(name + " positionX", at.X);
        store.SetFloat(name + " positionY", y);
        store.SetFloat(name + " positionZ", at.Z);
        return store;
    }

    [Fact]
    public void A_lever_the_digger_was_left_on_does_not_flip_when_the_game_comes_back()
    {
        var store = SaveStandingOn(r => r.Scenes.FindObjectOfType<SwitchLeverManager>(includeInactive: true)!.Transform.Position);
        using var second = Boot(store);
        var lever = second.Scenes.FindObjectOfType<SwitchLeverManager>()!;
        // Height is left out: the distance is measured on the ground plane, and must be under half
        // a unit.
        Assert.True(Vector2.Distance(new(lever.Transform.Position.X, lever.Transform.Position.Z),
            new(PlayerInventoryManager.Instance!.Transform.Position.X, PlayerInventoryManager.Instance.Transform.Position.Z)) < 0.5f);
        // Sixty steps are one second. The lever knows the digger is inside it, yet must stay
        // unswitched both now and for a second after the start.
        Steps(second, 60);
        Assert.True(lever.IsPlayerInside);
        LevelEvents.StartLevel();
        Steps(second, 60);
        Assert.Equal(SwitchDoorManager.NeverSwitched, lever.LeverState!.Value);
        Assert.False(lever.isOpen);
    }

    [Fact]
    public void A_payment_the_game_was_quit_in_goes_on_only_once_the_level_is_started()
    {
        static BuyAreaManager VaultPad(EngineRuntime r) => r.Scenes.FindObjectsOfType<BuyAreaManager>(includeInactive: true).First(p => p.MazePrice == 100);
        var store = SaveStandingOn(r => VaultPad(r).Transform.Position, locked: "Tile Vault");
        // With 40 coins against a price of 100 the payment cannot finish, so coins held plus gold
        // spent must stay 40: after 10 are spent, 30 remain.
        store.SetInt("Bank_Coins", 40);
        using var second = Boot(store);
        var pad = VaultPad(second);
        var coins = PlayerInventoryManager.Instance!.Inventory!.Coins!;
        Steps(second, 120);
        Assert.True(pad.IsPlayerInside);
        Assert.Equal((40, 0), (coins.CurrentValue, pad.goldSpent));
        LevelEvents.StartLevel();
        Steps(second, 180);
        Assert.True(pad.goldSpent > 0, "the payment goes on after the tap");
        Assert.Equal(40, coins.CurrentValue + pad.goldSpent);
    }
}
