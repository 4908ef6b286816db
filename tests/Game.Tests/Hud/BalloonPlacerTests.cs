using System.Numerics;
using Delvrun;
using Delvrun.Content;
using Delvrun.Content.Levels;
using Delvrun.Puzzles;
using Engine;
using Engine.UI;

namespace Game.Tests.Hud;

public class BalloonPlacerTests
{
    [Theory]
    [InlineData(1280, 720, 0f)]
    [InlineData(480, 700, 0f)]
    [InlineData(900, 600, 2.5f)]
    [InlineData(1280, 720, -2.5f)]
    [InlineData(1280, 720, 3f)]
    [InlineData(900, 600, 3.5f)]
    public void The_portal_balloon_covers_neither_the_digger_nor_the_portal_nor_the_crystal(int width, int height, float side)
    {
        using var h = new Harness();
        h.Runtime.Screen.Width = width;
        h.Runtime.Screen.Height = height;
        h.Runtime.Application.ContentPath = Path.Combine(AppContext.BaseDirectory, "content");
        ContentLoader.LoadGame(h.Runtime);
        GameScenes.Register(h.Runtime, new GameOptions());
        LevelScenes.RegisterAll(h.Runtime);
        h.LoadNow("Level 1");
        h.Step();
        var portal = h.Runtime.Scenes.FindObjectOfType<PortalDoorManager>(includeInactive: true)!;
        // the level's crystal lies beside the portal, a step nearer the camera and to the right
        var crystal = h.Runtime.Scenes.FindObjectOfType<PortalActivatorManager>(includeInactive: true)!;
        // the portal's tile bought, so the digger may stand in it
        foreach (var tile in h.Runtime.Scenes.FindObjectsOfType<MazeManager>(includeInactive: true)) tile.PurchaseMaze();
        h.Step();
        var player = PlayerInventoryManager.Instance!.Transform;
        // just in front of the portal (nearer the camera) and a little to a side: the portal stands above the digger on the screen
        player.Position = portal.Transform.Position + new Vector3(side, 0, -3.5f);
        h.Step(40);
        var balloon = player.Find(PlayerPresentation.BalloonName)!.SceneObject;
        balloon.SetActive(true);
        h.Step(2);
        var placer = balloon.GetComponentInChildren<BalloonPlacer>()!;
        var drawn = placer.GetComponent<RectTransform>()!.ScreenRect;
        Assert.True(placer.TargetBoxes.Count == 2, $"{placer.TargetBoxes.Count} boxes: portal {portal.Transform.Position} active {portal.SceneObject.ActiveInHierarchy} crystal {crystal.Transform.Position} player {player.Position} camera {Camera.MainOf(h.Runtime)!.Transform.Position}");
        Assert.True(Vector2.Distance(placer.Placed.Center, drawn.Center) < 2, $"{placer.Placed} drawn at {drawn}");
        foreach (var (what, box) in new[] { ("digger", placer.PlayerBox), ("portal", placer.TargetBoxes[0]), ("crystal", placer.TargetBoxes[1]) })
        {
            var overlap = drawn.Intersect(box);
            Assert.True(overlap.Width * overlap.Height <= 0, $"balloon {drawn} covers the {what} {box} (spot {placer.Spot})");
        }
        Assert.True(drawn.XMin >= 0 && drawn.YMin >= 0 && drawn.XMax <= width && drawn.YMax <= height);
        // still beside the digger, not flung across the screen
        Assert.True(Vector2.Distance(drawn.Center, placer.PlayerBox.Center) < 300, $"balloon {drawn} far from the digger {placer.PlayerBox}");
    }
}
