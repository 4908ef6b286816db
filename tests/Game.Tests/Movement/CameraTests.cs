/*
 * Checks the camera's smaller parts in scenes built by hand: which virtual camera is live, where a
 * saved position puts the player, how a billboard turns and how a flat visual takes its size. The
 * position tests hand a preference store to the harness, and one of them passes the same store to
 * several harnesses in turn, so each stands for a new run of the game over the same saved data.
 */
using System.Numerics;
using Corvane.Levels;
using Delvrun;
using Engine;

namespace Game.Tests.Movement;

public sealed class CameraTests
{
    /// <summary>
    /// The higher priority is live, so the close-up has to move across the normal view's 10: 11
    /// puts it above and 9 below. The live camera is read only after a step, while the priority
    /// itself changes at once, as the last check shows.
    /// </summary>
    [Fact]
    public void The_close_up_wins_at_11_and_loses_at_9_against_a_normal_view_of_10()
    {
        CameraManager manager = null!;
        VirtualCamera normal = null!, zoom = null!;
        CameraBrain brain = null!;
        using var h = new Harness(scene =>
        {
            var camera = scene.CreateObject("Main Camera");
            camera.AddComponent<Camera>();
            brain = camera.AddComponent<CameraBrain>();
            normal = scene.CreateObject("Normal").AddComponent<VirtualCamera>();
            normal.Priority = 10;
            zoom = scene.CreateObject("Zoom").AddComponent<VirtualCamera>();
            zoom.Priority = CameraManager.UnzoomedPriority;
            manager = scene.CreateObject("Camera Manager").AddComponent<CameraManager>();
            manager.mainCamera = normal;
            manager.zoomPlayer = zoom;
            // A second manager in the scene must not take the place of the first as the shared
            // instance.
            scene.CreateObject("Second Manager").AddComponent<CameraManager>();
        });
        h.Step();
        Assert.Same(manager, CameraManager.Instance);
        Assert.Same(normal, brain.Live);

        manager.ZoomToPlayer(true);
        h.Step();
        Assert.Equal(11, zoom.Priority);
        Assert.Same(zoom, brain.Live);

        // The controller is handed no manager, yet its calls must move the same close-up camera's
        // priority.
        var controller = h.Add<CameraController>();
        controller.UnZoomCamera();
        h.Step();
        Assert.Equal(9, zoom.Priority);
        Assert.Same(normal, brain.Live);
        controller.ZoomCamera();
        Assert.Equal(11, zoom.Priority);
    }

    /// <summary>
    /// The key name goes in through the setup callback because the tests read the position straight
    /// after this returns, without a step. It is the prefix of the three stored keys, such as
    /// "Player Level 1 positionX".
    /// </summary>
    private static SavePosition Saver(Harness h, Vector3 placed) =>
        h.Add<SavePosition>("Player", placed, setup: s => s.uniqueSavePositionName = "Player Level 1");

    /// <summary>
    /// A 0 in x or z counts as nothing saved, even when the other two values are set: (0, 3, 5)
    /// leaves the player at its placement of (1, 0, 1).
    /// </summary>
    [Theory]
    // saved x, y, z; whether it is restored
    [InlineData(4f, 0.5f, -2f, true)]
    [InlineData(0f, 3f, 5f, false)]
    [InlineData(5f, 3f, 0f, false)]
    public void A_saved_position_is_restored_unless_x_or_z_is_0(float x, float y, float z, bool restored)
    {
        var store = new MemoryPreferenceStore();
        store.SetFloat("Player Level 1 positionX", x);
        store.SetFloat("Player Level 1 positionY", y);
        store.SetFloat("Player Level 1 positionZ", z);
        using var h = new Harness(store: store);
        var placed = new Vector3(1, 0, 1);
        var saver = Saver(h, placed);
        Assert.Equal(restored ? new Vector3(x, y, z) : placed, saver.Transform.Position);
    }

    /// <summary>
    /// Three runs over one store: the first saves on quitting, the second restores that position
    /// and then moves on to the next level, and the third finds nothing saved.
    /// </summary>
    [Fact]
    public void With_nothing_saved_the_scene_placement_stays_and_quitting_saves_where_it_is_until_the_next_level()
    {
        var store = new MemoryPreferenceStore();
        using (var h = new Harness(store: store))
        {
            var saver = Saver(h, new Vector3(2, 0, 3));
            Assert.Equal(new Vector3(2, 0, 3), saver.Transform.Position);
            saver.Transform.Position = new Vector3(7.5f, 0, -4.25f);
            h.Runtime.Quit();
            h.Step();
        }
        Assert.Equal(7.5f, store.GetFloat("Player Level 1 positionX"));
        Assert.Equal(-4.25f, store.GetFloat("Player Level 1 positionZ"));

        using (var h = new Harness(store: store))
        {
            var saver = Saver(h, new Vector3(2, 0, 3));
            Assert.Equal(new Vector3(7.5f, 0, -4.25f), saver.Transform.Position);
            h.Add<LevelEvents>();
            LevelEvents.StartLevel();
            LevelEvents.WinLevel();
            LevelEvents.NextLevel();
            // the keys go, so a save does not gain three rows with every level played
            Assert.DoesNotContain(store.Snapshot().Keys, k => k.StartsWith("Player Level 1 position", StringComparison.Ordinal));
        }
        // With the keys gone, the player starts at its placement again and not at the saved (7.5,
        // 0, -4.25).
        using var third = new Harness(store: store);
        Assert.Equal(new Vector3(2, 0, 3), Saver(third, new Vector3(2, 0, 3)).Transform.Position);
    }

    [Fact]
    public void A_billboard_faces_the_main_camera_and_a_flat_visual_takes_a_sphere_colliders_size()
    {
        using var h = new Harness();
        var camera = h.Object("Main Camera", new Vector3(0, 10, -10));
        var board = h.Add<RotateTowardsCamera>("Board", Vector3.Zero);
        h.Step();
        Assert.Same(camera, board.target);
        var forward = Vector3.Transform(Vector3.UnitZ, board.Transform.Rotation);
        // The board sits at the origin, so the camera's normalized position is the direction to
        // it. A dot product above 0.999 means the board's +Z points within about 2.6 degrees of
        // the camera.
        Assert.True(Vector3.Dot(forward, Vector3.Normalize(camera.Transform.Position)) > 0.999f);

        var sphere = h.Object("Zone").AddComponent<SphereCollider>();
        sphere.Radius = 1.5f;
        var flat = h.Add<CopyColliderRadius>("Circle", setup: c =>
        {
            c.Transform.LocalScale = new Vector3(1, 0.2f, 1);
            c.SCollider = sphere;
        });
        // The diameter, 2 × 1.5 = 3, goes to x and z, while y keeps its own 0.2 so the visual
        // stays flat.
        Assert.Equal(new Vector3(3, 0.2f, 3), flat.Transform.LocalScale);
    }
}
