/*
 * Checks which objects hear trigger enter, stay and exit, and in which step, by running a physics
 * scene and reading its log. A test places colliders, names the objects to be heard with `Listen`,
 * runs some steps and compares lines of the form listener, event, other side, such as
 * `Gate:TriggerExit:Ball`. Objects not passed to `Listen` add no lines, so the expected lines
 * depend on those calls. The log grows until it is cleared, so tests with several phases clear it
 * in between. The last test counts with small behaviours of its own instead of the log.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Physics;

public sealed class TriggerEventTests
{
    /// <summary>Runs steps one at a time and returns the log lines of each step, sorted (the order across objects is free).</summary>
    private static List<string[]> RunSteps(PhysicsScene s, int steps)
    {
        var result = new List<string[]>();
        for (var i = 0; i < steps; i++)
        {
            // Without the clear an entry would also hold the lines of earlier steps, and a step
            // could not be told apart by its lines alone.
            s.Log.Clear();
            s.Run();
            result.Add(s.Log.Order().ToArray());
        }
        return result;
    }

    [Fact]
    public void A_body_crossing_a_trigger_gets_enter_then_a_stay_every_step_then_exit_on_both_objects()
    {
        using var s = new PhysicsScene();
        var gate = s.Box("Gate", Vector3.Zero, trigger: true);
        s.Listen(gate);
        var ball = s.Ball("Ball", new Vector3(-2, 0, 0));
        s.Listen(ball.SceneObject);
        // At 0.1 a step, 45 steps carry the ball from x = -2 to 2.5, so there are quiet steps both
        // before and after the overlap.
        ball.Velocity = new Vector3(5, 0, 0);

        var steps = RunSteps(s, 45);

        // Listed in sorted order, Ball before Gate, because `SequenceEqual` compares them with the
        // sorted lines of a step.
        string[] Both(string what) => [$"Ball:{what}:Gate", $"Gate:{what}:Ball"];
        // Each step becomes one letter. A step where only one side heard, or where two kinds of
        // event mixed, goes in as its raw lines, which breaks the pattern below and shows in the
        // failure text.
        var phases = steps.Select(l => l.Length == 0 ? "-" : l.SequenceEqual(Both("TriggerEnter")) ? "E" :
            l.SequenceEqual(Both("TriggerStay")) ? "S" : l.SequenceEqual(Both("TriggerExit")) ? "X" : string.Join("|", l)).ToArray();
        var text = string.Concat(phases);
        // the ball's centre moves 0.1 a step: it touches the gate from x = -1 to x = 1
        Assert.Matches("^-+ES{15,25}X-+$", text);
        var enter = text.IndexOf('E');
        // From -2 to first contact at -1 is 10 steps; the range leaves a little play around that.
        Assert.InRange(enter, 8, 11);
    }

    [Fact]
    public void A_compound_child_trigger_reports_to_its_object_and_to_the_rigid_body_object()
    {
        using var s = new PhysicsScene();
        var wall = s.Box("Wall", new Vector3(0, 0, 0));
        s.Listen(wall);
        var player = s.Object("Player");
        player.Transform.Position = new Vector3(-3, 0, 0);
        var rb = player.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        rb.IsKinematic = true;
        s.Listen(player);
        var sensor = new SceneObject("Sensor", player.Transform);
        sensor.Transform.LocalPosition = new Vector3(0.5f, 0, 0);
        var trig = sensor.AddComponent<SphereCollider>();
        trig.IsTrigger = true;
        // The sensor's centre starts at -3 + 0.5 = -2.5 and reaches to -1.5, short of the wall's
        // face at -0.5. After the move to -1.5 it is centred at -1 and reaches 0, inside the wall.
        trig.Radius = 1f;
        s.Listen(sensor);

        s.Run();
        Assert.Empty(s.Log);
        player.Transform.Position = new Vector3(-1.5f, 0, 0);
        s.Run();

        // The wall hears once, and of the collider's object rather than the body's, while both the
        // sensor and the player hear of the wall.
        Assert.Equal(["Player:TriggerEnter:Wall", "Sensor:TriggerEnter:Wall", "Wall:TriggerEnter:Sensor"], s.Log.Order());
        Assert.Same(rb, trig.AttachedRigidbody);
    }

    public static TheoryData<string> Removals => ["deactivate", "destroy", "disable"];

    [Theory]
    [MemberData(nameof(Removals))]
    public void Removing_a_trigger_while_overlapped_sends_one_exit_and_no_more_stays(string how)
    {
        using var s = new PhysicsScene();
        var gate = s.Box("Gate", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        s.Listen(gate);
        var ball = s.Ball("Ball", Vector3.Zero);
        s.Listen(ball.SceneObject);
        // The first step gives the enter, the second the stay looked for next.
        s.Run(2);
        Assert.Contains("Ball:TriggerStay:Gate", s.Log);
        s.Log.Clear();

        switch (how)
        {
            case "deactivate": gate.SetActive(false); break;
            case "destroy": gate.Destroy(); break;
            default: gate.GetComponent<BoxCollider>()!.Enabled = false; break;
        }
        // the change takes effect at once: a query in the same frame no longer finds the trigger
        Assert.DoesNotContain(s.Physics.OverlapSphere(Vector3.Zero, 0.1f, triggers: QueryTriggerInteraction.Collide),
            c => c.SceneObject == gate);
        // Several steps, so that a late stay or a second exit would spoil the exact comparison
        // below.
        s.Run(4);

        // Disabling only the collider leaves the gate active, so it hears its own exit; a
        // deactivated or destroyed gate hears nothing and only the ball is told.
        var expected = how == "disable"
            ? new[] { "Ball:TriggerExit:Gate", "Gate:TriggerExit:Ball" }
            : new[] { "Ball:TriggerExit:Gate" };
        Assert.Equal(expected, s.Log.Order());
    }

    [Fact]
    public void Destroying_the_moving_side_sends_exit_to_the_trigger_and_re_enabling_enters_anew()
    {
        using var s = new PhysicsScene();
        var gate = s.Box("Gate", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        s.Listen(gate);
        var ball = s.Ball("Ball", Vector3.Zero);
        var other = s.Ball("Other", new Vector3(0.2f, 0, 0), trigger: true);
        s.Run(2);
        s.Log.Clear();

        var collider = other.GetComponent<SphereCollider>()!;
        collider.Enabled = false;
        s.Run();
        // The filter leaves out the stays that the gate goes on getting from `Ball`, which is
        // still inside.
        Assert.Equal(["Gate:TriggerExit:Other"], s.Log.Where(l => l.Contains("Other")));
        s.Log.Clear();
        collider.Enabled = true;
        s.Run();
        Assert.Equal(["Gate:TriggerEnter:Other"], s.Log.Where(l => l.Contains("Other")));
        s.Log.Clear();

        ball.SceneObject.Destroy();
        s.Run(3);
        // `Other` still overlaps the gate and can add stays, so the ball's exit must be the very
        // first line.
        Assert.Equal("Gate:TriggerExit:Ball", s.Log[0]);
        Assert.DoesNotContain(s.Log, l => l.Contains(":Ball") && l != "Gate:TriggerExit:Ball");
    }

    [Fact]
    public void Two_static_colliders_raise_no_events_and_layers_that_do_not_meet_raise_none()
    {
        using var s = new PhysicsScene();
        var a = s.Box("A", Vector3.Zero, trigger: true);
        var b = s.Box("B", new Vector3(0.5f, 0, 0));
        s.Listen(a);
        s.Listen(b);
        var ball = s.Ball("Ball", new Vector3(0, 3, 0));
        ball.SceneObject.Layer = 9;
        a.Layer = 8;
        // Only layers 8 and 9 are kept apart. B stays on its own layer, so the ball moved to the
        // origin can hit B while it passes through A.
        s.Physics.SetLayerCollision(8, 9, false);
        s.Run(3);
        Assert.Empty(s.Log);

        ball.Transform.Position = Vector3.Zero;
        s.Run(2);
        Assert.DoesNotContain(s.Log, l => l.Contains("A:") || l.Contains(":A"));
        Assert.Contains("B:CollisionEnter:Ball", s.Log);

        // The ball already overlaps A here, yet the pair counts as new once its layers meet and
        // starts with an enter.
        s.Physics.SetLayerCollision(8, 9, true);
        s.Log.Clear();
        s.Run();
        Assert.Contains("A:TriggerEnter:Ball", s.Log);
    }

    private class ExitHearer : Behaviour
    {
        public List<string> Heard = [];
        protected internal override void OnTriggerExit(Collider other) => Heard.Add("exit " + other.Name);
    }

    /// <summary>Overrides no contact hook itself: it hears through the one it inherits.</summary>
    private sealed class InheritedExitHearer : ExitHearer { }

    private sealed class CollisionOnly : Behaviour
    {
        public int Calls;
        protected internal override void OnCollisionStay(Collision collision) => Calls++;
    }

    [Fact]
    public void A_hook_inherited_from_a_base_class_hears_its_events_and_a_collision_listener_hears_no_trigger()
    {
        using var s = new PhysicsScene();
        var gate = s.Box("Gate", Vector3.Zero, trigger: true);
        var direct = gate.AddComponent<ExitHearer>();
        var inherited = gate.AddComponent<InheritedExitHearer>();
        var solid = gate.AddComponent<CollisionOnly>();
        var ball = s.Ball("Ball", new Vector3(-2, 0, 0));
        ball.Velocity = new Vector3(5, 0, 0);
        s.Run(45);
        Assert.Equal(["exit Ball"], direct.Heard);
        Assert.Equal(["exit Ball"], inherited.Heard);
        // The ball spends about 20 steps inside the gate, but a trigger overlap must not reach the
        // collision hook.
        Assert.Equal(0, solid.Calls);
    }
}
