/*
 * Loads the shipped Level 15 and checks that the counter of each crystal kind tints its icon with
 * that kind's colour, and that no two kinds share one; static state is reset afterwards.
 */
using Delvrun;
using Delvrun.CoinUI;
using Delvrun.Puzzles;
using Engine;
using Engine.UI;
using Game.Tests.PlayThrough;

namespace Game.Tests.Hud;

public sealed class CrystalCounterTests : IDisposable
{
    public void Dispose() => StaticState.Reset();

    [Fact]
    public void Each_kind_of_crystal_counts_under_an_icon_of_its_own_colour()
    {
        using var level = ShippedLevel.Load("Level 15");
        var kinds = level.Inventory.Activators.Count;
        Assert.True(kinds >= 3, $"{kinds} kinds of crystal");
        var colours = new List<System.Numerics.Vector4>();
        for (var i = 0; i < kinds; i++)
        {
            // Single throws when a kind has no counter, or two under its name.
            var counter = level.All<CurrencyHUD>().Single(c => c.Name == $"Crystals HUD {i}");
            Assert.Equal(PuzzlePieces.KindColour(i), counter.image!.Color);
            colours.Add(counter.image.Color);
        }
        Assert.Equal(kinds, colours.Distinct().Count());
    }
}
