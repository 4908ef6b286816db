namespace Engine;

/// <summary>
/// Every sound of a runtime goes through here: a master volume and mute over the group volumes (effects, music),
/// a cap on how many voices of one kind play at once (the oldest gives way), and ducking of a group under another
/// sound. It keeps its own account of what plays by the runtime's real time, so it behaves the same with no audio
/// device (the backend is then simply absent) and tests can read it.
/// </summary>
public sealed class AudioMixer
{
    private readonly EngineRuntime runtime;
    private readonly List<AudioVoice> voices = [];
    private readonly Dictionary<string, int> started = new(StringComparer.Ordinal);
    private readonly Dictionary<AudioClip, (int Version, float Peak)> peaks = new(ReferenceEqualityComparer.Instance);
    private float master = 1f;
    private float music = 1f;
    private float effects = 1f;
    private bool muted;
    private float duck = 1f;
    private float duckTarget = 1f;
    private double duckUntil = double.NegativeInfinity;
    private float duckFade = 0.25f;

    public AudioMixer(EngineRuntime runtime)
    {
        this.runtime = runtime;
        // one-shot voices and room for the sounds of a game made with the mixer, not by the first sounds of play
        var silence = new AudioClip("", 8000, 1, []);
        for (var i = 0; i < VoicesAhead; i++)
            spare.Push(new AudioVoice(silence, AudioGroup.Effects, "", 0, 1, false, 0) { Spare = true, IsPlaying = false });
        voices.EnsureCapacity(VoicesAhead);
        started.EnsureCapacity(KindsAhead);
        peaks.EnsureCapacity(KindsAhead);
    }

    /// <summary>One-shot voices made ahead, and kinds of sound counted with room made ahead.</summary>
    internal const int VoicesAhead = 16, KindsAhead = 64;

    public static AudioMixer Of(EngineRuntime runtime) => runtime.Services.GetOrAdd(runtime, static r => new AudioMixer(r));

    public float MasterVolume { get => master; set { master = MathUtil.Clamp01(value); Refresh(); } }
    public float MusicVolume { get => music; set { music = MathUtil.Clamp01(value); Refresh(); } }
    public float EffectsVolume { get => effects; set { effects = MathUtil.Clamp01(value); Refresh(); } }
    public bool Muted { get => muted; set { muted = value; Refresh(); } }

    /// <summary>How far the music group is ducked now: 1 is not at all.</summary>
    public float MusicDuck => duck;

    /// <summary>How many voices of each kind were started in this run (the run report shows them).</summary>
    public IReadOnlyDictionary<string, int> Started => started;

    /// <summary>Voices playing now (finished ones are dropped on <see cref="Update"/> and before each play).</summary>
    public IReadOnlyList<AudioVoice> Voices => voices;

    private IAudioBackend? Backend => runtime.Services.Get<IAudioBackend>();

    private double Now => runtime.Time.RealTimeDouble;

    /// <summary>The group's share of the output: master x group (x the music duck), 0 when muted.</summary>
    public float GroupVolume(AudioGroup group) =>
        muted ? 0f : master * (group == AudioGroup.Music ? music * duck : effects);

    /// <summary>Voices of a kind playing now.</summary>
    public int Playing(string kind)
    {
        Prune();
        var n = 0;
        foreach (var v in voices)
            if (v.Kind == kind) n++;
        return n;
    }

    /// <summary>
    /// Plays a clip in a group. With <paramref name="maxVoices"/> above 0 and that many voices of the kind already
    /// playing, the oldest of them stops first, so a burst never stacks more than the cap; and the summed power of a
    /// capped kind's voices stays within full scale (their pitches vary, so they add as power, not as peaks): a new
    /// voice gets the room that is left, so a burst does not clip.
    /// </summary>
    public AudioVoice Play(AudioClip clip, AudioGroup group, float volume = 1f, float pitch = 1f, bool loop = false, string? kind = null, int maxVoices = 0) =>
        Start(clip, group, volume, pitch, loop, kind, maxVoices, oneShot: false);

    /// <summary>
    /// Plays a clip once as <see cref="Play"/> does, for a sound no one stops or looks at: its voice is handed to no
    /// one, so once it has ended the mixer uses it again for the next one-shot (effects play without making a voice).
    /// </summary>
    public void PlayOneShot(AudioClip clip, AudioGroup group, float volume = 1f, float pitch = 1f, string? kind = null, int maxVoices = 0) =>
        Start(clip, group, volume, pitch, loop: false, kind, maxVoices, oneShot: true);

    /// <summary>Ended one-shot voices, for the next one-shot.</summary>
    private readonly Stack<AudioVoice> spare = new();
    private const int MaxSpare = 64;

    private AudioVoice Start(AudioClip clip, AudioGroup group, float volume, float pitch, bool loop, string? kind, int maxVoices, bool oneShot)
    {
        Prune();
        kind ??= clip.Name;
        if (maxVoices > 0)
        {
            while (true)
            {
                AudioVoice? oldest = null;
                var count = 0;
                foreach (var v in voices)
                {
                    if (v.Kind != kind) continue;
                    count++;
                    if (oldest == null || v.StartedAt < oldest.StartedAt) oldest = v;
                }
                if (count < maxVoices || oldest == null) break;
                Stop(oldest);
            }
        }
        var level = MathUtil.Clamp01(volume);
        if (maxVoices > 0)
        {
            var peak = Peak(clip);
            var power = 0f;
            foreach (var v in voices)
                if (v.Kind == kind) power += Square(v.Volume * Peak(v.Clip));
            if (peak > 0) level = MathF.Min(level, MathF.Sqrt(MathF.Max(0f, 1f - power)) / peak);
        }
        AudioVoice voice;
        if (oneShot && spare.TryPop(out var kept))
        {
            kept.Set(clip, group, kind, level, pitch, loop, Now);
            voice = kept;
        }
        else voice = new AudioVoice(clip, group, kind, level, pitch, loop, Now) { Spare = oneShot };
        voice.EffectiveVolume = voice.Volume * GroupVolume(group);
        voice.Handle = Backend?.Play(clip, voice.EffectiveVolume, pitch, loop) ?? 0;
        voices.Add(voice);
        started[kind] = started.GetValueOrDefault(kind) + 1;
        return voice;
    }

    public void Stop(AudioVoice voice)
    {
        if (!voices.Remove(voice)) return;
        voice.IsPlaying = false;
        if (voice.Handle != 0) Backend?.Stop(voice.Handle);
        voice.Handle = 0;
        Recycle(voice);
    }

    private void Recycle(AudioVoice voice)
    {
        if (voice.Spare && spare.Count < MaxSpare) spare.Push(voice);
    }

    public void StopAll(AudioGroup group)
    {
        foreach (var v in voices.Where(v => v.Group == group).ToArray()) Stop(v);
    }

    /// <summary>Lowers the music to <paramref name="level"/> for <paramref name="seconds"/>, fading down and back up over <paramref name="fade"/> seconds.</summary>
    public void DuckMusic(float level, float seconds, float fade = 0.25f)
    {
        duckTarget = MathUtil.Clamp01(level);
        duckUntil = Now + seconds;
        duckFade = MathF.Max(0.01f, fade);
    }

    /// <summary>Called once a frame: drops finished voices and moves the duck.</summary>
    public void Update()
    {
        Prune();
        var target = Now < duckUntil ? duckTarget : 1f;
        if (duck == target) return;
        var step = runtime.Time.UnscaledDeltaTime / duckFade;
        duck = duck < target ? MathF.Min(target, duck + step) : MathF.Max(target, duck - step);
        Refresh(AudioGroup.Music);
    }

    private static float Square(float x) => x * x;

    /// <summary>The loudest sample of a clip (worked out once a clip version).</summary>
    public float Peak(AudioClip clip)
    {
        if (peaks.TryGetValue(clip, out var p) && p.Version == clip.Version) return p.Peak;
        var peak = PeakOf(clip.Samples);
        peaks[clip] = (clip.Version, peak);
        return peak;
    }

    /// <summary>
    /// The largest magnitude among the samples, read a vector at a time and compiled optimised at its first call: a
    /// piece of music's first play reads millions of them, in the frame its level starts.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    internal static float PeakOf(ReadOnlySpan<float> samples)
    {
        var i = 0;
        var peak = 0f;
        if (System.Numerics.Vector.IsHardwareAccelerated && samples.Length >= System.Numerics.Vector<float>.Count)
        {
            var most = System.Numerics.Vector<float>.Zero;
            for (; i <= samples.Length - System.Numerics.Vector<float>.Count; i += System.Numerics.Vector<float>.Count)
                most = System.Numerics.Vector.Max(most, System.Numerics.Vector.Abs(new System.Numerics.Vector<float>(samples[i..])));
            for (var k = 0; k < System.Numerics.Vector<float>.Count; k++) peak = MathF.Max(peak, most[k]);
        }
        for (; i < samples.Length; i++) peak = MathF.Max(peak, MathF.Abs(samples[i]));
        return peak;
    }

    private void Refresh(AudioGroup? only = null)
    {
        var backend = Backend;
        foreach (var v in voices)
        {
            if (only != null && v.Group != only) continue;
            v.EffectiveVolume = v.Volume * GroupVolume(v.Group);
            if (v.Handle != 0) backend?.SetVolume(v.Handle, v.EffectiveVolume);
        }
    }

    private void Prune()
    {
        var now = Now;
        for (var i = voices.Count - 1; i >= 0; i--)
        {
            var v = voices[i];
            if (v.EndsAt > now) continue;
            voices.RemoveAt(i);
            v.IsPlaying = false;
            if (v.Handle != 0) Backend?.Stop(v.Handle);
            v.Handle = 0;
            Recycle(v);
        }
    }
}
