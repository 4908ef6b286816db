/*
 * Teleports the player onto the North tile's buy pad in Level 1 and off again, giving the label
 * one game second each time to move, and compares the label with the digger in screen coordinates.
 */
using System.Numerics;
using Delvrun;
using Engine;
using Engine.UI;

namespace Game.Tests.PlayThrough;

/// <summary>A buy pad's price label stays above the digger while it stands on the pad, and comes back down after.</summary>
public sealed class PriceTagLiftTests : IDisposable
{
    public void Dispose() => StaticState.Reset();

    [Fact]
    public void The_price_label_clears_the_digger_on_its_pad_and_settles_back_when_it_leaves()
    {
        using var level = ShippedLevel.Load("Level 1");
        var h = level.H;
        var north = level.Tile("North");
        var pad = level.One<BuyAreaManager>(a => a.MazeManager == north);
        var lift = level.One<PriceTagLift>(l => l.pad == pad);
        var label = lift.GetComponent<RectTransform>()!;
        h.StepSeconds(0.5f);

        level.Teleport(pad);
        h.StepSeconds(1f);
        Assert.True(pad.IsPlayerInside);
        var camera = Engine.Camera.MainOf(h.Runtime)!;
        // The digger's top is a world point, diggerTop above its position, projected to the screen
        // so it can be compared with the label's rectangle; screen Y grows upwards here, so
        // clearing it means YMin is at least top.Y.
        var top = camera.WorldToScreenPoint(level.Player.Transform.Position + new Vector3(0, lift.diggerTop, 0), h.Runtime.Screen);
        var raised = label.ScreenRect;
        Assert.True(raised.YMin >= top.Y, $"the label's lower edge {raised.YMin} is below the digger's top {top.Y}");
        Assert.True(lift.Lift > 0, "the label did not move up");

        level.Teleport(pad.Transform.Position + new Vector3(0, 0, -3f));
        h.StepSeconds(1f);
        Assert.False(pad.IsPlayerInside);
        Assert.Equal(0f, lift.Lift);
    }
}
