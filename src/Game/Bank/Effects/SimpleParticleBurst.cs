using System.Numerics;
using Engine;

namespace Corvane.Bank.Effects;

/// <summary>
/// A small particle burst kept by the component itself: on <see cref="Play"/> it emits its particles at the object's
/// position with a random outward velocity that dies down, ages them each frame and drops the dead ones.
/// </summary>
public class SimpleParticleBurst : Behaviour, IParticleBurst
{
    private readonly List<BurstParticle> particles = [];

    public int BurstCount { get; set; } = 8;

    public float Lifetime { get; set; } = 10f;

    /// <summary>Start speed of the outward spread, in units per second.</summary>
    public float SpreadSpeed { get; set; } = 3f;

    /// <summary>How fast the spread dies down, per second.</summary>
    public float Damping { get; set; } = 4f;

    /// <summary>The picture the particles show (the renderer's material texture).</summary>
    public Texture? Icon { get; private set; }

    public IReadOnlyList<BurstParticle> Particles => particles;

    public bool IsPlaying { get; private set; }

    public void Play()
    {
        IsPlaying = true;
        var origin = Transform.Position;
        for (var i = 0; i < BurstCount; i++)
            particles.Add(new BurstParticle { Position = origin, Velocity = Random.OnUnitSphere() * SpreadSpeed, RemainingLifetime = Lifetime });
    }

    public void Stop() => IsPlaying = false;

    public int GetParticles(ref BurstParticle[] buffer)
    {
        if (buffer.Length < particles.Count) buffer = new BurstParticle[Math.Max(particles.Count, buffer.Length * 2)];
        particles.CopyTo(buffer);
        return particles.Count;
    }

    public void SetParticles(BurstParticle[] buffer, int count)
    {
        for (var i = 0; i < count && i < particles.Count; i++) particles[i] = buffer[i];
    }

    public void SetIcon(Texture? icon) => Icon = icon;

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        var keep = MathF.Max(0f, 1f - Damping * dt);
        for (var i = particles.Count - 1; i >= 0; i--)
        {
            var p = particles[i];
            p.RemainingLifetime -= dt;
            if (p.RemainingLifetime <= 0f)
            {
                particles.RemoveAt(i);
                continue;
            }
            p.Position += p.Velocity * dt;
            p.Velocity *= keep;
            particles[i] = p;
        }
    }
}
