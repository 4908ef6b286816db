/*
 * Checks that the portal asks for a crystal only while it is locked, first within one play and
 * then after a restart from the same store. Each visit is a Teleport in front of the door, 0.9
 * units away, or back to 3 units, where the balloon goes again. The static event counts the
 * requests and the balloon's active state shows what the player sees.
 */
using System.Numerics;
using Delvrun;

namespace Game.Tests.PlayThrough;

public sealed class PortalPlayTests
{
    [Fact]
    public void Coming_back_to_an_open_portal_shows_no_need_a_crystal_balloon()
    {
        var store = new Engine.MemoryPreferenceStore();
        using (var level = ShippedLevel.Load("Level 1", store))
        {
            var h = level.H;
            level.Tile("North").PurchaseMaze();
            level.Tile("East").PurchaseMaze();
            h.StepSeconds(1.2f);
            var portal = level.One<PortalDoorManager>();
            var balloon = level.One<VisualEvents>().portalBaloon!;
            var noKey = 0;
            PortalDoorManager.OnPlayerNearPortalNoKey += () => noKey++;
            var away = portal.Transform.Position + new Vector3(0, 0, -3f);

            // without the crystal the balloon says so
            level.Teleport(portal.Transform.Position + new Vector3(0, 0, -0.9f));
            Assert.Equal(1, noKey);
            Assert.True(balloon.ActiveSelf);
            level.Teleport(away);
            Assert.False(balloon.ActiveSelf);

            level.Inventory.Activators[0].Gain(1);
            level.Teleport(portal.Transform.Position + new Vector3(0, 0, -0.9f));
            Assert.True(portal.IsUnlocked);
            // Leaving and returning makes a new entry into the door's volume, the moment at which
            // a locked portal would ask; the count must stay at 1.
            level.Teleport(away);
            level.Teleport(portal.Transform.Position + new Vector3(0, 0, -0.9f));
            Assert.Equal(1, noKey);
            Assert.False(balloon.ActiveSelf);
        }

        // after a restart the lock comes up open: still no balloon
        using var again = ShippedLevel.Load("Level 1", store);
        var count = 0;
        PortalDoorManager.OnPlayerNearPortalNoKey += () => count++;
        var door = again.One<PortalDoorManager>();
        again.Teleport(door.Transform.Position + new Vector3(0, 0, -0.9f));
        // No crystal was gained in this second load, so the open lock can only come from the
        // store.
        Assert.True(door.IsUnlocked);
        Assert.Equal(0, count);
        Assert.False(again.One<VisualEvents>().portalBaloon!.ActiveSelf);
    }
}
