namespace Engine;

/// <summary>One clip playing through the <see cref="AudioMixer"/>: what it plays, how loud, and until when.</summary>
public sealed class AudioVoice
{
    internal AudioVoice(AudioClip clip, AudioGroup group, string kind, float volume, float pitch, bool loop, double startedAt) =>
        Set(clip, group, kind, volume, pitch, loop, startedAt);

    /// <summary>Makes the voice a new one: a spare one-shot voice of the mixer is used again this way.</summary>
    [System.Diagnostics.CodeAnalysis.MemberNotNull(nameof(Clip), nameof(Kind))]
    internal void Set(AudioClip clip, AudioGroup group, string kind, float volume, float pitch, bool loop, double startedAt)
    {
        Clip = clip;
        Group = group;
        Kind = kind;
        Volume = volume;
        Pitch = pitch;
        Loop = loop;
        StartedAt = startedAt;
        EndsAt = loop ? double.PositiveInfinity : startedAt + clip.Length / MathF.Max(0.01f, pitch);
        Handle = 0;
        EffectiveVolume = 0;
        IsPlaying = true;
    }

    public AudioClip Clip { get; private set; }
    public AudioGroup Group { get; private set; }

    /// <summary>What the voice counts against for the voice cap (a sound's name; the clip's name by default).</summary>
    public string Kind { get; private set; }

    /// <summary>The sound's own volume, before the group and master volumes.</summary>
    public float Volume { get; private set; }

    public float Pitch { get; private set; }
    public bool Loop { get; private set; }
    public double StartedAt { get; private set; }
    public double EndsAt { get; private set; }

    /// <summary>Played with <see cref="AudioMixer.PlayOneShot"/>: no one holds it, so the mixer uses it again once it has ended.</summary>
    internal bool Spare { get; set; }

    /// <summary>The backend's handle; 0 when nothing plays it (no device).</summary>
    internal int Handle { get; set; }

    /// <summary>The volume last handed to the backend: sound x group x master.</summary>
    public float EffectiveVolume { get; internal set; }

    public bool IsPlaying { get; internal set; } = true;
}
