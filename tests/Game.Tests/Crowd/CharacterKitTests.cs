/*
 * Exercises character movement in a small physics world: walking to a target, movement locks, the
 * order of speed modifiers and path following round a wall. Most tests get a walker from the
 * shared helper, step the harness and then compare the walker's position with values worked out by
 * hand. The caller owns the harness that the helper returns and disposes it.
 */
using System.Numerics;
using Corvane.Character;
using Engine;

namespace Game.Tests.Crowd;

public sealed class CharacterKitTests
{
    /// <summary>
    /// The walker is inactive while its parts are added, so they wake together with target, speed
    /// and controller size already set. The before callback runs ahead of the Mover, for components
    /// that must be there first.
    /// </summary>
    private static (Harness H, SceneObject Walker, Transform Target) Walker(Vector3 targetAt, float inputSpeed = 2f, Action<SceneObject>? before = null)
    {
        var h = new Harness();
        var target = h.Object("Target", targetAt);
        var walker = h.Object("Walker");
        walker.SetActive(false);
        var controller = walker.AddComponent<CharacterController>();
        controller.Radius = 0.3f;
        controller.Height = 1f;
        before?.Invoke(walker);
        var mover = walker.AddComponent<Mover>();
        mover.transformToRotate = walker.Transform;
        var ai = walker.AddComponent<SimpleAIMovement>();
        ai.target = target.Transform;
        ai.inputSpeed = inputSpeed;
        walker.SetActive(true);
        return (h, walker, target.Transform);
    }

    [Fact]
    public void A_target_three_across_and_four_up_is_walked_to_at_three_fifths_of_the_speed()
    {
        // The offset (3, 4, 0) has length 5, so its direction is (0.6, 0.8, 0). Only the 0.6
        // across is walked, giving 0.6 * 2 = 1.2 units per second, and the 0.8 upward is dropped.
        var (h, walker, _) = Walker(new Vector3(3, 4, 0), inputSpeed: 2f);
        using var _h = h;
        h.StepPhysics();
        var perSecond = walker.Transform.Position / h.Time.FixedDeltaTime;
        // the direction is normalised in three dimensions: 3/5 of it lies across
        Assert.Equal(0.6f * 2f, new Vector2(perSecond.X, perSecond.Z).Length(), 3);
        Assert.Equal(0f, perSecond.Y, 4);
    }

    /// <summary>
    /// The offset has no part across the ground, so there is no heading to take; the walker must
    /// keep its place and its rotation for half a second.
    /// </summary>
    [Fact]
    public void A_target_straight_above_gives_no_movement_and_no_turn()
    {
        var (h, walker, _) = Walker(new Vector3(0, 5, 0));
        using var _h = h;
        var rotation = walker.Transform.Rotation;
        h.StepSeconds(0.5f);
        Assert.Equal(Vector3.Zero, walker.Transform.Position);
        Assert.Equal(rotation, walker.Transform.Rotation);
    }

    [Fact]
    public void Locks_only_count_and_the_visual_mover_keeps_reporting_while_locked()
    {
        var (h, walker, _) = Walker(new Vector3(4, 0, 0));
        using var _h = h;
        var anim = new SceneObject("Model", walker.Transform).AddComponent<Animator>();
        var visual = walker.AddComponent<VisualMover>();
        var mover = walker.GetComponent<Mover>()!;
        // Unlocking at zero must leave the count at zero; were it to reach -1, the two locks below
        // would add up to one only.
        mover.UnlockMovement();
        Assert.Equal(0, mover.MovementLock);
        mover.LockMovement();
        mover.LockMovement();
        h.Step(10);
        Assert.Equal(Vector3.Zero, walker.Transform.Position);
        Assert.True(anim.GetFloat(VisualMover.Speed) > 0, "speed is still reported while locked");
        mover.UnlockMovement();
        // Two locks need two unlocks, so one unlock still leaves the walker held.
        Assert.True(mover.IsMovementLocked);
        mover.UnlockMovement();
        h.Step(10);
        Assert.True(walker.Transform.Position.X > 0);
        // The test never assigns the animator: VisualMover has to find the one on the child object
        // itself.
        Assert.Same(anim, visual.animator);
    }

    [Fact]
    public void Gravity_runs_before_the_walk_when_its_priority_is_lower()
    {
        // the walk is added after the mover, gravity before it: the priorities, not the component order, decide
        var (h, walker, _) = Walker(new Vector3(4, 0, 0), before: w => w.AddComponent<GravitySpeedModifier>().gravityMultiplier = 0.01f);
        using var _h = h;
        var mover = walker.GetComponent<Mover>()!;
        Assert.IsType<GravitySpeedModifier>(mover.SpeedModifiers[0]);
        Assert.IsType<SimpleAIMovement>(mover.SpeedModifiers[1]);
    }

    [Fact]
    public void The_follower_walks_round_a_wall_to_its_target()
    {
        using var h = new Harness();
        var wall = h.Object("Wall", new Vector3(0, 1, 0));
        // Centred on (0, 1, 0), the wall covers X from -0.5 to 0.5 and Z from -4.5 to 4.5, right
        // across the straight line from follower to target. The path check at the end uses these
        // same bounds.
        wall.AddComponent<BoxCollider>().Size = new Vector3(1, 2, 9);
        var surface = h.Add<NavigationSurface>(setup: s => { s.minCorner = new Vector2(-10, -10); s.size = new Vector2(20, 20); });
        var target = h.Object("Target", new Vector3(4, 0, 0));
        var follower = h.Add<NavMeshAgent>("Follower", new Vector3(-4, 0, 0), setup: a => a.speed = 4);
        follower.SceneObject.AddComponent<BasicFollowAgent>().target = target.Transform;
        h.Step();
        Assert.True(surface.Grid.IsBlocked(10, 10), "the wall's cells are baked as blocked");
        h.RunUntil(() => Vector3.Distance(follower.Transform.Position, target.Transform.Position) < 0.3f, 600, "the follower to reach its target");
        // it went round the wall, never through it
        Assert.DoesNotContain(follower.Path, p => MathF.Abs(p.X) < 0.5f && MathF.Abs(p.Z) < 4.5f);
    }
}
