/*
 * Checks how a CameraBrain moves the real camera's transform from the virtual cameras in its
 * scene. Each test puts a Camera and a brain on one object, creates virtual cameras through a
 * shared helper, then steps the scene and reads the result. Nothing is compared before a step,
 * because it is the step that picks the live camera and writes the transform.
 */
using System.Numerics;
using Engine;
using Engine.Tests.Core;

namespace Engine.Tests.Rendering;

public class CameraBrainTests
{
    private static VirtualCamera Virtual(TestScene s, string name, int priority, Vector3 position)
    {
        var v = s.Object(name).AddComponent<VirtualCamera>();
        v.Priority = priority;
        v.Transform.Position = position;
        return v;
    }

    [Fact]
    public void The_camera_follows_the_enabled_virtual_camera_of_highest_priority_and_blends_to_a_new_one()
    {
        using var s = new TestScene();
        var cam = s.Object("Camera");
        cam.AddComponent<Camera>();
        var brain = cam.AddComponent<CameraBrain>();
        brain.BlendTime = 0.5f;
        var low = Virtual(s, "Low", 5, new Vector3(0, 10, 0));
        var high = Virtual(s, "High", 20, new Vector3(10, 10, 0));
        s.Step();
        Assert.Same(high, brain.Live);
        Assert.Equal(new Vector3(10, 10, 0), cam.Transform.Position);

        high.Enabled = false;
        s.Step();
        Assert.Same(low, brain.Live);
        Assert.True(brain.IsBlending);
        // One step into a half-second blend the camera must lie strictly between X 10 and X 0. The
        // 40 steps that follow last about 0.67 s at 60 a second, enough to finish it.
        Assert.InRange(cam.Transform.Position.X, 0.01f, 9.99f);
        s.Step(40);
        Assert.False(brain.IsBlending);
        Assert.Equal(new Vector3(0, 10, 0), cam.Transform.Position);

        var tie = Virtual(s, "Tie", 5, new Vector3(-3, 1, 0));
        // With no blend time the switch is a cut, so a single step must land exactly on the new
        // camera.
        brain.BlendTime = 0;
        s.Step();
        Assert.Same(tie, brain.Live); // the most recently enabled wins a tie
        Assert.Equal(new Vector3(-3, 1, 0), cam.Transform.Position);
    }

    [Fact]
    public void A_virtual_camera_follows_its_target_at_its_offset_and_looks_at_it()
    {
        using var s = new TestScene();
        var cam = s.Object("Camera");
        cam.AddComponent<Camera>();
        cam.AddComponent<CameraBrain>();
        var target = s.Object("Player");
        var v = Virtual(s, "Follow", 10, Vector3.Zero);
        v.Follow = target.Transform;
        v.LookAt = target.Transform;
        v.FollowOffset = new Vector3(0, 5, -5);
        v.Damping = 0.1f;
        s.Step();
        Assert.Equal(new Vector3(0, 5, -5), cam.Transform.Position); // the first frame snaps
        target.Transform.Position = new Vector3(4, 0, 0);
        s.Step(60);
        // Damping approaches the goal without landing exactly on it, hence a tolerance after one
        // second, ten times the damping value.
        Assert.True(Vector3.Distance(new Vector3(4, 5, -5), cam.Transform.Position) < 0.01f);
        var toTarget = Vector3.Normalize(target.Transform.Position - cam.Transform.Position);
        Assert.True(Vector3.Dot(toTarget, cam.Transform.Forward) > 0.999f);
    }
}
