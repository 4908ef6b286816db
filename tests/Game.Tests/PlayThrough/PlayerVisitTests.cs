using System.Numerics;
using Corvane.Levels;
using Delvrun;
using Engine;

namespace Game.Tests.PlayThrough;

/// <summary>
/// The real player carries two colliders (its body and the digger's capsule), each raising its own trigger events:
/// every volume that reacts to the player counts one visit for them, entering on the first and leaving on the last.
/// </summary>
public sealed class PlayerVisitTests : IDisposable
{
    public void Dispose() => StaticState.Reset();

    /// <summary>Moves the player a small step at a time along a line, so its two capsules cross a volume's edge on different steps.</summary>
    private static void Walk(ShippedLevel level, Vector3 from, Vector3 to, float step = 0.04f)
    {
        level.Teleport(from);
        var n = (int)MathF.Ceiling(Vector3.Distance(from, to) / step);
        for (var i = 1; i <= n; i++)
        {
            var p = Vector3.Lerp(from, to, i / (float)n);
            level.Player.Transform.Position = new Vector3(p.X, level.Player.Transform.Position.Y, p.Z);
            level.H.Step();
        }
    }

    [Fact]
    public void One_sale_for_each_visit_to_the_gem_stall()
    {
        using var level = ShippedLevel.Load("Level 2");
        level.H.StepSeconds(0.5f);
        var stall = level.One<GemsBuyerManager>().Transform.Position;
        var sales = 0;
        GemsBuyerManager.OnSellGems += () => sales++;
        for (var visit = 1; visit <= 3; visit++)
        {
            // in from one side and out again, both capsules in and out
            Walk(level, stall + new Vector3(-2.6f, 0, 0), stall, 0.03f);
            Walk(level, stall, stall + new Vector3(-2.6f, 0, 0), 0.03f);
            Assert.Equal(visit, sales);
        }
    }

    [Fact]
    public void Crossing_an_open_portal_is_reported_once()
    {
        using var level = ShippedLevel.Load("Level 1");
        var h = level.H;
        level.Tile("North").PurchaseMaze();
        level.Tile("East").PurchaseMaze();
        h.StepSeconds(1.2f);
        var portal = level.One<PortalDoorManager>();
        level.Inventory.Activators[0].Gain(1);
        level.Teleport(portal.Transform.Position + new Vector3(0, 0, -0.9f));
        Assert.True(portal.IsUnlocked);
        h.StepSeconds(PortalDoorManager.OpenDelay + PortalDoorManager.WinColliderDelay + 0.2f);
        var win = level.One<WinLevelCollider>();
        Assert.True(win.SceneObject.ActiveInHierarchy);
        var crossings = 0;
        WinLevelCollider.OnPortalCrossing += () => crossings++;
        Walk(level, win.Transform.Position + new Vector3(0, 0, -2.5f), win.Transform.Position);
        h.Step(5);
        Assert.Equal(1, crossings);
    }
}
