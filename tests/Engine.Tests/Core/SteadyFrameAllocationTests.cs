using System.Collections;
using System.Numerics;
using Engine;
using Engine.Tests.Physics;

namespace Engine.Tests.Core;

/// <summary>
/// The engine's own share of a frame allocates nothing once a scene has settled: behaviours' hooks, a body held
/// against two walls (collision stays every step), a body inside a trigger (trigger stays), particles emitted and
/// dying at a steady rate, routines waiting on kept waits and on the next frame, input sampled. The game's frame
/// as a whole is measured by the allocation bench (`frames alloc`).
/// </summary>
[Collection(nameof(AllocationCounting))]
public sealed class SteadyFrameAllocationTests
{
    private sealed class Looper : Behaviour
    {
        private readonly WaitForSeconds pause = new(0.05f);
        public int Laps;
        public int Updates;

        protected internal override void Start() => StartRoutine(Loop());

        protected internal override void Update() => Updates++;

        private IEnumerator Loop()
        {
            while (true)
            {
                yield return pause;
                yield return null;
                Laps++;
            }
        }
    }

    private sealed class Touches : Behaviour
    {
        public int Stays;
        protected internal override void OnCollisionStay(Collision collision) => Stays += collision.ContactCount > 0 ? 1 : 0;
        protected internal override void OnTriggerStay(Collider other) => Stays++;
    }

    [Fact]
    public void A_settled_scene_steps_without_allocating()
    {
        using var s = new PhysicsScene();
        s.Box("North", new Vector3(0, 0, 1.2f), new Vector3(4, 2, 1));
        s.Box("East", new Vector3(1.2f, 0, 0), new Vector3(1, 2, 4));
        s.Box("Zone", new Vector3(0, 0, 0), new Vector3(3, 3, 3), trigger: true);
        var ball = s.Ball("Ball", Vector3.Zero);
        ball.SceneObject.AddComponent<VelocityDriver>().Velocity = new Vector3(3, 0, 3);
        var touches = ball.SceneObject.AddComponent<Touches>();
        var looper = s.Object("Looper").AddComponent<Looper>();
        var particles = s.Object("Sparks").AddComponent<ParticleSystem>();
        particles.RateOverTime = 40;
        particles.StartLifetime = 0.5f;

        s.Run(150);
        var stays = touches.Stays;
        var laps = looper.Laps;
        // a per-frame allocation shows in every round; the runtime's one-off work (a method compiled again while the
        // frames run) can land in one, so the best of three rounds is what counts
        var allocated = long.MaxValue;
        for (var round = 0; round < 3 && allocated > 0; round++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            s.Run(300);
            allocated = Math.Min(allocated, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.True(touches.Stays - stays >= 600, $"{touches.Stays - stays} stays"); // two walls and the zone each step, 300 frames at least
        Assert.True(looper.Laps > laps && particles.ParticleCount > 0);
        Assert.Equal(0, allocated);
    }

    /// <summary>Calls <see cref="Behaviour.RunAfter"/> when told to, and again from inside its own call (two bodies at once).</summary>
    private sealed class Chain : Behaviour
    {
        private readonly Action first, second;
        public bool Go;
        public int Done;

        public Chain()
        {
            second = () => Done++;
            first = () => RunAfter(0.02f, second);
        }

        protected internal override void Update()
        {
            if (!Go) return;
            Go = false;
            RunAfter(0.02f, first);
        }
    }

    /// <summary>
    /// What a level meets for the first time well into play allocates nothing either: the first delayed calls (bodies
    /// made ahead, nested in one another) and a body's first contact with a static box, found again the steps after
    /// (Jitter2's comparer of contact keys and its manifold's tables, made with the world).
    /// </summary>
    [Fact]
    public void Firsts_in_play_allocate_nothing()
    {
        using var s = new PhysicsScene();
        var chain = s.Object("Chain").AddComponent<Chain>();
        s.Box("Floor", new Vector3(0, -1, 0), new Vector3(6, 1, 6));
        var ball = s.Ball("Ball", new Vector3(0, 1.5f, 0));
        ball.UseGravity = true;
        var touches = ball.SceneObject.AddComponent<Touches>();
        s.Run(3);

        var before = GC.GetAllocatedBytesForCurrentThread();
        chain.Go = true;
        s.Run(80); // the ball falls a metre and rests on the floor
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(1, chain.Done);
        Assert.True(touches.Stays > 10, $"{touches.Stays} stays");
        Assert.Equal(0, allocated);
    }
}
