namespace Engine;

/// <summary>One clip playing through the <see cref="AudioMixer"/>: what it plays, how loud, and until when.</summary>
public sealed class AudioVoice
{
    internal AudioVoice(AudioClip clip, AudioGroup group, string kind, float volume, float pitch, bool loop, double startedAt)
    {
        Clip = clip;
        Group = group;
        Kind = kind;
        Volume = volume;
        Pitch = pitch;
        Loop = loop;
        StartedAt = startedAt;
        EndsAt = loop ? double.PositiveInfinity : startedAt + clip.Length / MathF.Max(0.01f, pitch);
    }

    public AudioClip Clip { get; }
    public AudioGroup Group { get; }

    /// <summary>What the voice counts against for the voice cap (a sound's name; the clip's name by default).</summary>
    public string Kind { get; }

    /// <summary>The sound's own volume, before the group and master volumes.</summary>
    public float Volume { get; }

    public float Pitch { get; }
    public bool Loop { get; }
    public double StartedAt { get; }
    public double EndsAt { get; }

    /// <summary>The backend's handle; 0 when nothing plays it (no device).</summary>
    internal int Handle { get; set; }

    /// <summary>The volume last handed to the backend: sound x group x master.</summary>
    public float EffectiveVolume { get; internal set; }

    public bool IsPlaying { get; internal set; } = true;
}
