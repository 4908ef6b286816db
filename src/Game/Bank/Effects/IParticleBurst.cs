using Engine;

namespace Corvane.Bank.Effects;

/// <summary>
/// The particle system a <see cref="ParticleResourceDrop"/> steers: it emits on <see cref="Play"/>, ages its
/// particles every frame and drops those whose remaining lifetime reached 0; the drop reads, moves and writes
/// them back.
/// </summary>
public interface IParticleBurst
{
    void Play();

    void Stop();

    /// <summary>Copies the live particles into the buffer (growing it when needed) and returns how many there are.</summary>
    int GetParticles(ref BurstParticle[] buffer);

    /// <summary>Replaces the first <paramref name="count"/> live particles by the buffer's.</summary>
    void SetParticles(BurstParticle[] buffer, int count);

    /// <summary>The picture every particle shows.</summary>
    void SetIcon(Texture? icon);
}
