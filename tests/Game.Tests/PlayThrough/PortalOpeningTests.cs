using System.Numerics;
using Corvane.Levels;
using Delvrun;

namespace Game.Tests.PlayThrough;

/// <summary>A portal whose locks are lit never asks for a crystal, through its opening delay and after.</summary>
public sealed class PortalOpeningTests : IDisposable
{
    public void Dispose() => StaticState.Reset();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void No_need_a_crystal_balloon_once_every_lock_is_lit(bool askedFirst)
    {
        using var level = ShippedLevel.Load("Level 1");
        var h = level.H;
        level.Tile("North").PurchaseMaze();
        level.Tile("East").PurchaseMaze();
        h.StepSeconds(1.2f);
        var portal = level.One<PortalDoorManager>();
        var balloon = level.One<VisualEvents>().portalBaloon!;
        var front = portal.Transform.Position + new Vector3(0, 0, -0.9f);
        var away = portal.Transform.Position + new Vector3(0, 0, -3f);
        if (askedFirst)
        {
            // without the crystal it asks, and the question goes with the player
            level.Teleport(front);
            Assert.True(balloon.ActiveSelf);
            level.Teleport(away);
        }
        var asked = 0;
        PortalDoorManager.OnPlayerNearPortalNoKey += () => asked++;
        level.Inventory.Activators[0].Gain(1);
        level.Teleport(front);
        Assert.True(portal.IsUnlocked);
        // through the opening delay and the win collider's: in and out of the door's volume, and about in front of it
        var t = 0f;
        for (var i = 0; t < PortalDoorManager.OpenDelay + PortalDoorManager.WinColliderDelay && !LevelEvents.IsWon; i++, t += h.FrameLength)
        {
            if (i % 30 == 0) level.Teleport(i % 60 == 0 ? away : front);
            else level.Player.Transform.Position = front + new Vector3(MathF.Sin(t * 6) * 0.3f, 0, MathF.Cos(t * 5) * 0.4f);
            h.Step();
            Assert.False(balloon.ActiveSelf, $"balloon shown {t:0.00} s after the locks lit");
        }
        Assert.Equal(0, asked);
    }
}
