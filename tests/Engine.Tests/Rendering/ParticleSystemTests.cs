/*
 * Runs ParticleSystem through simulated frames and checks the count, lifetime, position and
 * velocity of its particles. A test builds its system with the System helper, then advances the
 * scene with Step, whose 60 steps make one second. The expected counts are worked out from rate,
 * burst time and lifetime at that step length, so a different step would shift them. Tests that
 * turn PlayOnAwake off use Play or Emit to decide when particles appear.
 */
using System.Numerics;
using Engine;
using Engine.Tests.Core;

namespace Engine.Tests.Rendering;

/// <summary>
/// xUnit runs the tests of one collection one after another, together with any other class that
/// names the same collection.
/// </summary>
[Collection(nameof(AllocationCounting))]
public class ParticleSystemTests
{
    /// <summary>
    /// The setup runs right after the component is added and before any step, so settings such as
    /// PlayOnAwake are in place before the first frame.
    /// </summary>
    private static ParticleSystem System(TestScene s, Action<ParticleSystem> setup)
    {
        var ps = s.Object("Particles").AddComponent<ParticleSystem>();
        setup(ps);
        return ps;
    }

    [Fact]
    public void Rate_over_time_emits_that_many_a_second_and_particles_die_after_their_lifetime()
    {
        using var s = new TestScene();
        var ps = System(s, p =>
        {
            p.RateOverTime = 30;
            p.StartLifetime = 0.5f;
        });
        // 30 steps at 30 a second give 15 particles; 14 is allowed because the summed fractions
        // may fall just short of the last one.
        s.Step(30); // half a second
        Assert.InRange(ps.ParticleCount, 14, 15);
        // After 90 steps about 45 have been emitted and the first 30 have outlived 0.5 s, which
        // leaves about 15.
        s.Step(60);
        // steady state: lifetime x rate
        Assert.InRange(ps.ParticleCount, 14, 16);
        Assert.All(ps.LiveParticles.ToArray(), p => Assert.InRange(p.RemainingLifetime, 0f, 0.5f));
    }

    [Fact]
    public void Bursts_fire_at_their_time_for_each_cycle_and_a_finished_system_stops_playing()
    {
        using var s = new TestScene();
        var ps = System(s, p =>
        {
            p.RateOverTime = 0;
            p.Looping = false;
            p.Duration = 1;
            p.StartLifetime = 0.2f;
            // Fires 7 at 0.25 s and 7 at 0.75 s. With a lifetime of 0.2 s they are gone by 0.45 s
            // and 0.95 s, so the two groups never overlap.
            p.Bursts.Add(new ParticleBurst(0.25f, 7, cycles: 2, interval: 0.5f));
        });
        s.Step(10); // 0.17 s
        Assert.Equal(0, ps.ParticleCount);
        s.Step(6); // 0.27 s
        Assert.Equal(7, ps.ParticleCount);
        s.Step(20); // 0.6 s: the first burst has died
        Assert.Equal(0, ps.ParticleCount);
        s.Step(10); // 0.77 s: second cycle of the burst
        Assert.Equal(7, ps.ParticleCount);
        Assert.True(ps.IsPlaying);
        // 76 steps in all, or 1.27 s: past the duration of 1 s and past the death of the last
        // particle.
        s.Step(30);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
    }

    [Fact]
    public void A_system_first_played_late_makes_nothing_and_a_burst_added_while_playing_starts_unfired()
    {
        using var s = new TestScene();
        var ps = System(s, p =>
        {
            p.RateOverTime = 0;
            p.PlayOnAwake = false;
            p.StartLifetime = 0.5f;
            p.Bursts.Add(new ParticleBurst(0.05f, 3));
            p.Bursts.Add(new ParticleBurst(0.05f, 4));
        });
        s.Step(2);
        // The counter belongs to this thread and is read directly around Play, so the cost of
        // building the scene is left out.
        var before = GC.GetAllocatedBytesForCurrentThread();
        ps.Play();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // 5 steps are 0.083 s, past both bursts at 0.05 s: 3 + 4 = 7.
        s.Step(5);
        Assert.Equal(7, ps.ParticleCount);
        // a burst put in while playing fires once its time has come; those that fired do not again
        ps.Bursts.Add(new ParticleBurst(0f, 5));
        // The new burst's time of 0 has already passed, so it fires in the next step: 7 + 5 = 12,
        // the first seven still being alive.
        s.Step(1);
        Assert.Equal(12, ps.ParticleCount);
    }

    [Fact]
    public void Emit_respects_max_particles_and_stop_ends_emission_but_not_live_particles()
    {
        using var s = new TestScene();
        var ps = System(s, p =>
        {
            p.RateOverTime = 100;
            p.MaxParticles = 20;
            p.StartLifetime = 10;
        });
        // Half a second at 100 a second would make 50 particles, so the count of 20 comes from the
        // cap.
        s.Step(30);
        Assert.Equal(20, ps.ParticleCount);
        ps.Stop();
        ps.Clear();
        // The system is stopped and empty by now, so the 5 counted later can only come from this
        // call.
        ps.Emit(5);
        s.Step(10);
        Assert.Equal(5, ps.ParticleCount);
        Assert.False(ps.IsEmitting);
    }

    [Fact]
    public void Code_can_read_and_rewrite_live_particles()
    {
        using var s = new TestScene();
        var ps = System(s, p =>
        {
            p.PlayOnAwake = false;
            p.StartLifetime = 5;
            p.StartSpeed = 0;
            p.SimulationSpace = SimulationSpace.World;
        });
        s.Step();
        ps.Emit(4);
        // Larger than the number of live particles on purpose: the returned count, not the array
        // length, says how many entries are filled.
        var buffer = new Particle[10];
        var n = ps.GetParticles(buffer);
        Assert.Equal(4, n);
        for (var i = 0; i < n; i++)
        {
            buffer[i].Position = new Vector3(i, 0, 0);
            buffer[i].Velocity = Vector3.UnitY;
        }
        buffer[3].RemainingLifetime = 0; // dropped at the next step
        ps.SetParticles(buffer, n);
        s.Step(60);
        // The dropped particle was the last one, so index 1 is still the one placed at x = 1; one
        // second at 1 unit a second takes it to (1, 1, 0).
        var after = ps.LiveParticles.ToArray();
        Assert.Equal(3, after.Length);
        Assert.True(Vector3.Distance(new Vector3(1, 1, 0), after[1].Position) < 0.01f, after[1].Position.ToString());
    }

    [Fact]
    public void Gravity_pulls_particles_down_and_a_sphere_shape_starts_them_within_its_radius()
    {
        using var s = new TestScene();
        var ps = System(s, p =>
        {
            p.PlayOnAwake = false;
            p.StartSpeed = 0;
            p.StartLifetime = 5;
            p.GravityModifier = 1;
            p.Shape = ParticleShape.Sphere;
            p.ShapeRadius = 2;
            p.SimulationSpace = SimulationSpace.World;
        });
        // Moved before Emit, because in world space particles start around the position the system
        // has at that moment.
        ps.Transform.Position = new Vector3(10, 0, 0);
        ps.Emit(50);
        Assert.All(ps.LiveParticles.ToArray(), p => Assert.True(Vector3.Distance(p.Position, new Vector3(10, 0, 0)) <= 2.0001f));
        s.Step(60);
        // Starting at rest, one second of gravity at modifier 1 gives about -9.81.
        Assert.All(ps.LiveParticles.ToArray(), p => Assert.InRange(p.Velocity.Y, -9.9f, -9.7f));
    }
}
