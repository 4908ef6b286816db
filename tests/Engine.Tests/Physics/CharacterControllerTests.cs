/*
 * Checks that a CharacterController slides along walls, rests on the ground, reports what it
 * touches, and sets off triggers without being blocked by them. Each test builds its colliders in
 * a PhysicsScene and calls Move directly.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Physics;

public sealed class CharacterControllerTests
{
    [Fact]
    public void Moves_slide_along_walls_and_stand_on_the_ground()
    {
        using var s = new PhysicsScene();
        s.Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        s.Box("Wall", new Vector3(3, 1, 0), new Vector3(1, 4, 40));
        var so = s.Object("Walker");
        so.Transform.Position = new Vector3(0, 0.05f, 0);
        var cc = so.AddComponent<CharacterController>();
        cc.Center = new Vector3(0, 1, 0);
        cc.Radius = 0.5f;
        cc.Height = 2;

        for (var i = 0; i < 50; i++)
        {
            cc.Move(new Vector3(0.1f, -0.05f, 0.1f));
        }
        var p = so.Transform.Position;
        // The wall's near face is at 3 - 0.5 = 2.5, so a capsule of radius 0.5 stops with its
        // centre close to 2.0. Z is unhindered and covers 50 * 0.1 = 5.
        Assert.InRange(p.X, 1.9f, 2.0f);
        Assert.InRange(p.Z, 4.9f, 5.01f);
        Assert.InRange(p.Y, 0f, 0.03f);
        Assert.True(cc.IsGrounded);
        Assert.True((cc.CollisionFlags & CollisionFlags.Sides) != 0);

        cc.Move(new Vector3(0, 1, 0));
        Assert.False(cc.IsGrounded);
    }

    [Fact]
    public void A_controller_meets_triggers_on_its_way()
    {
        using var s = new PhysicsScene();
        var pad = s.Box("Pad", new Vector3(0, 1, 3), trigger: true);
        s.Listen(pad);
        var so = s.Object("Walker");
        var cc = so.AddComponent<CharacterController>();
        cc.Center = new Vector3(0, 1, 0);
        s.Run();
        cc.Move(new Vector3(0, 0, 3));
        // Read straight after Move, before the next physics step: the pad must not have shortened
        // the way.
        Assert.Equal(3, so.Transform.Position.Z, 3);
        s.Run();
        Assert.Equal(["Pad:TriggerEnter:Walker"], s.Log);
    }
}
