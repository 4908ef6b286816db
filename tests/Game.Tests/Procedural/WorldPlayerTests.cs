/*
 * Drives the block-world player, the shaft carver and the debug screen through simulated frames in
 * a flat world and checks where they end up and which blocks change. Setup gives the player tests
 * a world, a player standing on it, a camera at eye height and the marker objects; the carver and
 * debug tests take the flat world directly. Input is set on the harness and takes effect only when
 * a frame is stepped, so each test sets keys, buttons or view first, steps, and then reads the
 * state. Block positions name the lowest corner of a cell, so adding 0.5 gives its centre.
 */
using System.Numerics;
using Corvane.Procedural.Voxels;
using Engine;
using Engine.UI;

namespace Game.Tests.Procedural;

public class WorldPlayerTests
{
    /// <summary>A flat 3 × 3-chunk world (ground top at y = 8, so standing height 9) with a player in its middle chunk.</summary>
    private static (Harness H, World World, Player Player) Setup(Vector3 start)
    {
        var (h, world) = BlockWorldTests.FlatWorld();
        var cam = new SceneObject("Main Camera", h.Scene);
        var highlight = h.Object("Highlight");
        var place = h.Object("Place");
        var text = h.Object("Text").AddComponent<Label>();
        // The references are filled in the setup callback, and the camera is put under the player
        // before the first Step, so both are in place when the player first runs. The player's
        // position is at its feet, which puts the eye at 9 + 1.6 = 10.6.
        var player = h.Add<Player>("Player", start, setup: p =>
        {
            p.world = world;
            p.highlightBlock = highlight.Transform;
            p.placeBlock = place.Transform;
            p.selectedBlockText = text;
        });
        cam.Transform.SetParent(player.Transform, false);
        cam.Transform.LocalPosition = new Vector3(0, 1.6f, 0);
        h.Step();
        return (h, world, player);
    }

    [Fact]
    public void Standing_on_ground_stays_grounded_while_the_fall_speed_sinks_to_gravity()
    {
        var (h, _, player) = Setup(new Vector3(24.5f, 9f, 24.5f));
        using (h)
        {
            h.StepSeconds(2);
            Assert.True(player.isGrounded);
            Assert.Equal(9f, player.Transform.Position.Y, 4);
            // The stored fall speed keeps building up to -9.8 on the ground, while the velocity
            // actually applied is held at zero. The two values must stay separate for the test of
            // stepping off an edge to hold.
            Assert.Equal(-9.8f, player.verticalMomentum, 3);
            Assert.Equal(0f, player.velocity.Y);
            Assert.Same(player.world, h.Scene.AllObjects().First(o => o.Name == "World").GetComponent<World>());
            Assert.NotNull(player.cam);
        }
    }

    [Fact]
    public void Stepping_off_an_edge_falls_at_full_speed_at_once()
    {
        var (h, world, player) = Setup(new Vector3(24.5f, 9f, 24.5f));
        using (h)
        {
            // One second of standing brings the stored fall speed to -9.8. The column under the
            // player is then emptied, and a single physics step must already move it by the full
            // speed times the step length, not by a first small gain from rest.
            h.StepSeconds(1);
            var chunk = world.chunks[1, 1]!;
            for (var y = 0; y < 9; y++) chunk.EditVoxel(new Vector3(24.5f, y + 0.5f, 24.5f), 0);
            h.StepPhysics();
            Assert.False(player.isGrounded);
            Assert.Equal(-9.8f * h.Time.FixedDeltaTime, player.velocity.Y, 4);
        }
    }

    [Fact]
    public void A_wall_at_the_feet_or_the_head_stops_only_its_own_axis()
    {
        foreach (var height in new[] { 9f, 10f })
        {
            var (h, world, player) = Setup(new Vector3(24.5f, 9f, 24.5f));
            using (h)
            {
                // a wall one block high just ahead (+z), at the feet or at head height
                for (var x = 20; x < 31; x++) world.chunks[1, 1]!.EditVoxel(new Vector3(x + 0.5f, height + 0.5f, 25.5f), 2);
                // Starting at z = 24.86 puts the body close enough that any forward move is
                // blocked. With W and D both held, z must stay put while x travels more than one
                // block from 24.5.
                player.Transform.Position = new Vector3(24.5f, 9f, 24.86f);
                h.Input.Press(Key.W);
                h.Input.Press(Key.D);
                h.StepSeconds(0.5f);
                var p = player.Transform.Position;
                Assert.Equal(24.86f, p.Z, 3);
                Assert.True(p.X > 25.5f, $"slid to {p.X} with the wall at {height}");
            }
        }
    }

    [Fact]
    public void The_cursor_marks_the_block_looked_at_and_the_cell_before_it()
    {
        var (h, _, player) = Setup(new Vector3(24.5f, 9f, 24.5f));
        using (h)
        {
            // A pitch of 90 looks straight down from (24.5, 10.6, 24.5). The ray passes the empty
            // cell at y = 9 and meets the top ground block at y = 8, so the place marker gets the
            // first and the highlight the second.
            player.cam!.LocalEulerAngles = new Vector3(90, 0, 0);
            h.Step();
            Assert.True(player.highlightBlock!.SceneObject.ActiveSelf);
            Assert.Equal(new Vector3(24, 8, 24), player.highlightBlock.Position);
            Assert.Equal(new Vector3(24, 7, 24), player.highlightBlock.Position - Vector3.UnitY);
            Assert.Equal(new Vector3(24, 9, 24), player.placeBlock!.Position);

            // looking at the sky, nothing is in reach
            player.cam.LocalEulerAngles = new Vector3(-90, 0, 0);
            h.Step();
            Assert.False(player.highlightBlock.SceneObject.ActiveSelf);
            Assert.False(player.placeBlock.SceneObject.ActiveSelf);
        }
    }

    [Fact]
    public void A_view_that_starts_inside_a_block_puts_the_place_marker_at_the_origin()
    {
        var (h, _, player) = Setup(new Vector3(24.5f, 5f, 24.5f));
        using (h)
        {
            // The feet are at 5 and the eye is below the ground top at 9, so the first sample is
            // already solid. No empty cell has been passed that the place marker could take, and
            // it ends at zero.
            player.Enabled = false;
            player.PlaceCursorBlocks();
            Assert.Equal(Vector3.Zero, player.placeBlock!.Position);
        }
    }

    [Fact]
    public void Clicks_break_the_block_looked_at_and_place_the_selected_one()
    {
        var (h, world, player) = Setup(new Vector3(24.5f, 9f, 24.5f));
        using (h)
        {
            // At a pitch of 60 the view drops 1.6 to the ground over about 0.92 of distance,
            // reaching z ≈ 25.42. The target is thus the block in front of the player rather than
            // the one it stands on.
            player.cam!.LocalEulerAngles = new Vector3(60, 0, 0);
            h.Step();
            var target = player.highlightBlock!.Position;
            h.Input.SetMouseButton(0, true);
            h.Step();
            h.Input.SetMouseButton(0, false);
            Assert.False(world.CheckForVoxel(target + new Vector3(0.5f)));
            // This step moves the markers on to what is seen now that the block is gone; the place
            // position read before it would belong to the old view.
            h.Step();
            var cell = player.placeBlock!.Position;
            h.Input.SetMouseButton(1, true);
            h.Step();
            Assert.True(world.CheckForVoxel(cell + new Vector3(0.5f)));
        }
    }

    [Fact]
    public void The_wheel_cycles_through_the_placeable_blocks()
    {
        var (h, _, player) = Setup(new Vector3(24.5f, 9f, 24.5f));
        using (h)
        {
            Assert.Equal("1", player.selectedBlockText!.Text);
            h.Input.Scroll(new Vector2(0, -1));
            // The selection starts at 1, so one notch down wraps to 5 and one notch up wraps back
            // to 1. Index 0 is left out, the value that empties a cell in EditVoxel. The label
            // shows only the number until the wheel first moves.
            h.Step();
            h.Input.Scroll(Vector2.Zero);
            Assert.Equal(5, player.selectedBlockIndex);
            Assert.Equal("Dirt block selected", player.selectedBlockText.Text);
            h.Input.Scroll(new Vector2(0, 1));
            h.Step();
            Assert.Equal(1, player.selectedBlockIndex);
        }
    }

    [Fact]
    public void A_jump_rises_from_the_next_step_and_lands_again()
    {
        var (h, _, player) = Setup(new Vector3(24.5f, 9f, 24.5f));
        using (h)
        {
            h.StepSeconds(0.5f);
            h.Input.Press(Key.Space);
            h.Step();
            h.Input.Release(Key.Space);
            h.StepSeconds(0.3f);
            Assert.True(player.Transform.Position.Y > 9.5f);
            h.StepSeconds(1.5f);
            Assert.True(player.isGrounded);
            // Zero decimals accepts a height that rounds to 9, so the landing need not be exact;
            // isGrounded carries the real check.
            Assert.Equal(9f, player.Transform.Position.Y, 0);
        }
    }

    [Fact]
    public void The_carver_empties_a_shaft_four_blocks_high()
    {
        var (h, world) = BlockWorldTests.FlatWorld();
        using (h)
        {
            // From a height of 5.5 the carver clears cells 5 to 8, its own and the three above,
            // and must leave cell 4 as a floor. Moving one block along x has to cut a second shaft
            // beside the first.
            var carver = h.Add<PlayerInteractionWorld>("Carver", new Vector3(20.5f, 5.5f, 20.5f), setup: c => c.world = world);
            h.Step();
            carver.Transform.Position = new Vector3(21.5f, 5.5f, 20.5f);
            h.Step();
            foreach (var x in new[] { 20.5f, 21.5f })
                for (var y = 5; y < 9; y++)
                    Assert.False(world.CheckForVoxel(new Vector3(x, y + 0.5f, 20.5f)), $"{x}, {y}");
            Assert.True(world.CheckForVoxel(new Vector3(20.5f, 4.5f, 20.5f)));
            Assert.Equal(1, carver.PlayerChunkCoord.x);
        }
    }

    [Fact]
    public void The_debug_screen_shows_the_rate_the_position_and_the_chunk()
    {
        var (h, world) = BlockWorldTests.FlatWorld();
        using (h)
        {
            var carver = h.Add<PlayerInteractionWorld>("Carver", new Vector3(30.2f, 9f, 17.9f), setup: c =>
            {
                c.world = world;
                // Switched off, the carver digs nothing and only supplies a position for the
                // screen to read.
                c.Enabled = false;
            });
            var screen = h.Add<DebugScreen>("Debug", setup: d => d.playerInteractionWorld = carver);
            screen.SceneObject.AddComponent<Label>();
            h.StepSeconds(1.2f);
            var text = screen.GetComponent<Label>()!.Text;
            // The readout is shifted by 24 and rounded down: 30.2 - 24 = 6.2 gives 6, and 17.9 -
            // 24 = -6.1 gives -7, where cutting off the decimals would give -6. The height is not
            // shifted. The rate is taken from the screen itself and its range checked separately.
            Assert.Equal($"{screen.frameRate} fps\n\nXYZ: 6 / 9 / -7\nChunk: 0 / 0", text);
            Assert.InRange(screen.frameRate, 59, 60);
        }
    }
}
