using Engine;

namespace Corvane.Audio;

/// <summary>
/// One sound effect, described as data and synthesised at start-up: its length, layers, volume, the group it
/// plays in, how much its pitch varies from play to play, how many of it may sound at once, and how soon it may
/// sound again.
/// </summary>
public sealed class SoundSO : DataAsset
{
    public AudioGroup group = AudioGroup.Effects;

    /// <summary>The length of the rendered clip in seconds.</summary>
    public float length = 0.2f;

    /// <summary>The sound's own volume, under the group and master volumes.</summary>
    public float volume = 0.8f;

    /// <summary>Each play's pitch is picked within 1 +- this share.</summary>
    public float pitchVariation = 0.04f;

    /// <summary>At most this many of the sound play at once; the oldest gives way. 0 leaves it uncapped.</summary>
    public int maxVoices = 4;

    /// <summary>Plays closer together than this many seconds are dropped (a stream of coins ticks, not roars).</summary>
    public float minInterval;

    public List<SynthLayer> layers = [];
}
