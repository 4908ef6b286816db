/*
 * Loads shipped levels at several screen sizes and checks what the main camera keeps in view: the
 * digger, the level's edges, the stall and its sign. Most tests pin the player by writing its
 * position before each step, run enough frames for the view to settle, and then measure. World
 * points are projected to pixels, with screen y running up from the bottom, and Ground goes the
 * other way, from a pixel to the floor at Y = 0. The level bounds are 2D, so their Y stands for
 * world Z, and a lower Z is nearer the camera.
 */
using System.Numerics;
using Delvrun;
using Delvrun.Content;
using Delvrun.Content.Levels;
using Engine;

namespace Game.Tests.Movement;

public class CameraFramingTests
{
    private static Harness Level1(int width, int height) => Level("Level 1", width, height);

    /// <summary>
    /// The screen size is set before the level loads. Every maze tile is then bought, inactive ones
    /// included, and one more frame runs with them bought. The caller owns the returned harness and
    /// disposes it.
    /// </summary>
    private static Harness Level(string name, int width, int height)
    {
        var h = new Harness();
        h.Runtime.Screen.Width = width;
        h.Runtime.Screen.Height = height;
        h.Runtime.Application.ContentPath = Path.Combine(AppContext.BaseDirectory, "content");
        ContentLoader.LoadGame(h.Runtime);
        GameScenes.Register(h.Runtime, new GameOptions());
        LevelScenes.RegisterAll(h.Runtime);
        h.LoadNow(name);
        h.Step();
        foreach (var tile in h.Runtime.Scenes.FindObjectsOfType<MazeManager>(includeInactive: true)) tile.PurchaseMaze();
        h.Step();
        return h;
    }

    /// <summary>
    /// Follows the ray through a pixel down to the plane Y = 0. From a height of 10 with a
    /// direction Y of -0.5, t is 20 and the point lands at Y = 0. A ray that is level or rises
    /// gives null, which callers that unwrap the result turn into an exception.
    /// </summary>
    private static Vector3? Ground(Camera camera, ScreenInfo screen, Vector2 at)
    {
        var ray = camera.ScreenPointToRay(at, screen);
        if (ray.Direction.Y >= -1e-4f) return null;
        var t = -ray.Origin.Y / ray.Direction.Y;
        return ray.Origin + ray.Direction * t;
    }

    /// <summary>
    /// Holds the digger at three corners of the level in turn, on one harness, so each corner after
    /// the first starts from the view the previous one left.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(480, 700)]
    [InlineData(1920, 1080)]
    public void At_the_levels_edges_the_view_stops_at_the_level_and_keeps_the_digger(int width, int height)
    {
        using var h = Level1(width, height);
        var framing = h.Runtime.Scenes.FindObjectOfType<CameraFraming>()!;
        var player = PlayerInventoryManager.Instance!.Transform;
        var camera = Camera.MainOf(h.Runtime)!;
        var screen = h.Runtime.Screen;
        // The level's bounds widened by the framing's own margin, plus 0.05 of slack.
        var (min, max) = (framing.boundsMin - new Vector2(framing.margin + 0.05f), framing.boundsMax + new Vector2(framing.margin + 0.05f));
        var corners = new[] { new Vector2(framing.boundsMin.X + 0.6f, framing.boundsMin.Y + 0.6f), new Vector2(framing.boundsMax.X - 0.6f, framing.boundsMin.Y + 0.6f), new Vector2(framing.boundsMax.X - 0.6f, framing.boundsMax.Y - 0.6f) };
        foreach (var corner in corners)
        {
            player.Position = new Vector3(corner.X, player.Position.Y, corner.Y);
            framing.Clamp(Vector3.Zero, player.Position);
            // The position is written again before each step, so whatever moves the player during
            // a frame cannot carry it off the corner while the view settles.
            for (var i = 0; i < 120; i++)
            {
                player.Position = new Vector3(corner.X, player.Position.Y, corner.Y);
                h.Step();
            }
            var seen = camera.WorldToScreenPoint(player.Position, screen);
            Assert.True(seen.X > 0 && seen.X < width && seen.Y > 0 && seen.Y < height, $"digger at {corner} off the view at {seen}");
            // the whole digger, its helmet too, stays below the HUD (the level's name and the progress bar)
            var hud = HudLayout.Of(h.Runtime.Scenes.Active)!;
            // The HUD's lower edge is measured down from the top in canvas units, so it is scaled
            // to pixels and taken from the height: 100 units at scale 1.5 on a 720 px screen gives
            // y 570.
            var hudEdge = height - hud.Bottom * hud.Canvas!.ScaleFactor;
            var helmet = camera.WorldToScreenPoint(player.Position + new Vector3(0, 1.9f, 0), screen);
            Assert.True(helmet.Y < hudEdge, $"digger at {corner}: its helmet at y {helmet.Y:0} reaches under the HUD (its lower edge at y {hudEdge:0})");
            // wherever the level is wider than the view, the view's left and right edges stay on the level at the
            // level's nearest row in view (the narrowest, where the view is held)
            var (left, right, _, _) = framing.Reach();
            // If the view's bottom edge falls short of the level, the level's own near edge is
            // used instead, so the width is compared on a row that belongs to the level.
            var nearest = MathF.Max(Ground(camera, screen, new Vector2(width / 2f, 0))!.Value.Z, min.Y);
            // Turns that row back into a screen height, so the left and right edges are both
            // sampled along the same row.
            var rowY = camera.WorldToScreenPoint(new Vector3(player.Position.X, 0, nearest), screen).Y;
            var middle = Ground(camera, screen, new Vector2(0, rowY))!.Value;
            var end = Ground(camera, screen, new Vector2(width, rowY))!.Value;
            // (reaching past it only where the digger, at its own narrower row near the camera, needs the room)
            var rowLeft = Ground(camera, screen, new Vector2(0, seen.Y))!.Value.X;
            var rowRight = Ground(camera, screen, new Vector2(width, seen.Y))!.Value.X;
            // Measured on the digger's own row: true when either side edge is within the player
            // margin of it, give or take 0.3. The side check is then waived.
            var heldForDigger = player.Position.X - rowLeft <= framing.playerMargin + 0.3f || rowRight - player.Position.X <= framing.playerMargin + 0.3f;
            // A level narrower than the view cannot fill it, so the check applies only when the
            // level's width with both margins is at least the view's reach to left and right
            // together.
            if (framing.boundsMax.X - framing.boundsMin.X + 2 * framing.margin >= left + right && !heldForDigger)
                Assert.True(middle.X >= min.X - 0.5f && end.X <= max.X + 0.5f, $"digger at {corner}: the view spans x {middle.X:0.0}..{end.X:0.0}, the level {min.X:0.0}..{max.X:0.0}");
            // the bottom of the view stays on the level, reaching past it only to keep the digger clear of the bottom edge
            var bottom = Ground(camera, screen, new Vector2(width / 2f, 0))!.Value;
            // With the level's edge at -10, the digger at -9 and a bottom margin of 3, the limit
            // is -12: the view may pass the edge by just what the digger needs.
            var lowest = MathF.Min(min.Y, player.Position.Z - framing.playerMarginBottom);
            Assert.True(bottom.Z >= lowest - 0.5f, $"digger at {corner}: the view's bottom edge at z {bottom.Z:0.0} is off the level (from {min.Y:0.0})");
            // Near the level's edge, this and the check before it hold the bottom of the view to
            // within 0.5 either side of the digger's bottom margin.
            Assert.True(bottom.Z <= player.Position.Z - framing.playerMarginBottom + 0.5f, $"digger at {corner}: too near the bottom edge at z {bottom.Z:0.0}");
        }
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(480, 700)]
    [InlineData(1920, 1080)]
    public void Walking_toward_the_camera_along_a_wide_levels_side_keeps_the_whole_digger_in_view(int width, int height)
    {
        // a level wider than the view, so its edge holds the view back
        using var h = Level("Level 12", width, height);
        var framing = h.Runtime.Scenes.FindObjectOfType<CameraFraming>()!;
        var player = PlayerInventoryManager.Instance!.Transform;
        var camera = Camera.MainOf(h.Runtime)!;
        var screen = h.Runtime.Screen;
        foreach (var x in new[] { framing.boundsMin.X + 1f, framing.boundsMax.X - 1f })
        {
            // The walk starts 20 units up from the near edge, and the view settles there first, so
            // only frames of the walk itself are measured.
            var z = framing.boundsMin.Y + 20f;
            for (var i = 0; i < 120; i++)
            {
                player.Position = new Vector3(x, player.Position.Y, z);
                h.Step();
            }
            // down the screen at walking speed: the view leads toward the camera, so the digger's row is nearer it
            var worst = float.MaxValue;
            while (z > framing.boundsMin.Y + 2f)
            {
                // A frame's walk at 5.25 units a second and 60 frames a second is 0.0875 units, so
                // the 18 units down take about 206 frames.
                z -= 5.25f / 60f;
                player.Position = new Vector3(x, player.Position.Y, z);
                h.Step();
                var left = camera.WorldToScreenPoint(player.Position + new Vector3(-0.6f, 0, 0), screen).X;
                var right = width - camera.WorldToScreenPoint(player.Position + new Vector3(0.6f, 0, 0), screen).X;
                // Both distances are pixels from a side of the view to a point 0.6 out from the
                // digger's middle, negative once past it. Keeping the smallest makes a single bad
                // frame fail the test, even if the view catches up later.
                worst = MathF.Min(worst, MathF.Min(left, right));
            }
            Assert.True(worst > 0, $"walking down at x {x:0.0}: the digger's body reached {-worst:0} px past the view's side");
        }
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(480, 700)]
    [InlineData(1920, 1080)]
    public void At_a_levels_start_the_stall_and_its_sign_are_in_view(int width, int height)
    {
        foreach (var name in new[] { "Level 1", "Level 3", "Level 6", "Level 11", "Level 15" })
        {
            // Set up here and not through Level, because that buys every tile, and this test needs
            // the level as it stands when first loaded. The player is left where the level puts
            // it.
            using var h = new Harness();
            h.Runtime.Screen.Width = width;
            h.Runtime.Screen.Height = height;
            h.Runtime.Application.ContentPath = Path.Combine(AppContext.BaseDirectory, "content");
            ContentLoader.LoadGame(h.Runtime);
            GameScenes.Register(h.Runtime, new GameOptions());
            LevelScenes.RegisterAll(h.Runtime);
            h.LoadNow(name);
            for (var i = 0; i < 60; i++) h.Step();
            var stall = h.Runtime.Scenes.FindObjectOfType<GemsBuyerManager>()!;
            var camera = Camera.MainOf(h.Runtime)!;
            var at = camera.WorldToScreenPoint(stall.Transform.Position, h.Runtime.Screen);
            Assert.True(at.X > 0 && at.X < width && at.Y > 0 && at.Y < height, $"{name}: the stall at {at} is off the {width}x{height} view");
            var sign = h.Runtime.Scenes.FindObjectsOfType<Engine.UI.Label>().First(l => l.Text == "SELL");
            var rect = sign.GetComponent<Engine.UI.RectTransform>()!.ScreenRect;
            // Measures the text and not its rectangle, whose width may differ: a preferred width
            // of 80 at scale 1.5 reaches 60 px either side of the centre.
            var half = sign.PreferredWidth * sign.GetComponentInParent<Engine.UI.Canvas>()!.ScaleFactor / 2;
            var (from, to) = (rect.Center.X - half, rect.Center.X + half);
            Assert.True(from >= 0 && to <= width, $"{name}: the stall's sign spans x {from:0}..{to:0} of {width}");
        }
    }

    /// <summary>
    /// The digger stands behind the stall first and in the open second, on the same harness, so the
    /// second pass also proves that the fade is undone.
    /// </summary>
    [Fact]
    public void The_stall_fades_while_it_stands_between_the_camera_and_the_digger()
    {
        using var h = Level1(1280, 720);
        var stall = h.Runtime.Scenes.FindObjectOfType<GemsBuyerManager>()!;
        var fade = stall.GetComponent<OccluderFade>()!;
        var player = PlayerInventoryManager.Instance!.Transform;
        var camera = Camera.MainOf(h.Runtime)!;
        // the digger just behind the awning, seen from the camera
        var behind = stall.Transform.Position + new Vector3(0, 0, 1.2f);
        // Off to the side and nearer the camera than the stall, so the stall is not in the way.
        var free = stall.Transform.Position + new Vector3(3.5f, 0, -1.5f);
        foreach (var (at, faded) in new[] { (behind, true), (free, false) })
        {
            for (var i = 0; i < 90; i++)
            {
                player.Position = at with { Y = player.Position.Y };
                h.Step();
            }
            Assert.True(faded == fade.IsFaded, $"digger at {at}, camera at {camera.Transform.Position}: faded {fade.IsFaded}");
            // The awning's material is read afresh on each pass, so the test checks what is drawn
            // as well as the flag.
            var awning = stall.SceneObject.Transform.Children.First(c => c.SceneObject.Name == "Awning").SceneObject.GetComponent<MeshRenderer>()!;
            Assert.Equal(faded, awning.Material!.Transparent);
        }
    }
}
