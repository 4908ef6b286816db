using Engine;

namespace Corvane.Audio;

/// <summary>
/// The runtime's synthesised sounds and music, rendered once, played by name through the <see cref="AudioMixer"/>
/// with each sound's pitch variation, voice cap and minimum interval. A name the bank does not hold is logged
/// once and stays silent.
/// </summary>
public sealed class SoundBank
{
    private readonly EngineRuntime runtime;
    private readonly Dictionary<string, (SoundSO Sound, AudioClip Clip)> sounds = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (MusicSO Music, AudioClip? Clip)> music = new(StringComparer.Ordinal);
    private readonly Dictionary<string, double> lastPlayed = new(StringComparer.Ordinal);
    private readonly HashSet<string> reportedMissing = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Task<AudioClip>> rendering = new(StringComparer.Ordinal);

    public SoundBank(EngineRuntime runtime) => this.runtime = runtime;

    public static SoundBank Of(EngineRuntime runtime) => runtime.Services.GetOrAdd(runtime, static r => new SoundBank(r));

    public AudioMixer Mixer => AudioMixer.Of(runtime);

    public IReadOnlyCollection<string> SoundNames => sounds.Keys;

    /// <summary>Renders and keeps the sound (again, if one of its name was there).</summary>
    public void Add(SoundSO sound)
    {
        sounds[sound.Name] = (sound, Synth.Render(sound));
        // the time each sound last played is kept from its first play on: room for it now, not then
        lastPlayed.EnsureCapacity(sounds.Count);
    }

    /// <summary>Keeps a piece of music; it is rendered the first time it is wanted (tens of milliseconds, kept off the start).</summary>
    public void Add(MusicSO piece) => music[piece.Name] = (piece, null);

    public bool Has(string name) => sounds.ContainsKey(name) || music.ContainsKey(name);

    public AudioClip? Clip(string name) =>
        sounds.TryGetValue(name, out var s) ? s.Clip : music.ContainsKey(name) ? MusicClip(name) : null;

    /// <summary>
    /// Renders a piece of music on a worker thread (the synthesiser keeps no shared state), so that its first play,
    /// usually in the frame a level loads, finds it ready rather than rendering it there.
    /// </summary>
    public void RenderInBackground(string name)
    {
        if (!music.TryGetValue(name, out var entry) || entry.Clip != null || rendering.ContainsKey(name)) return;
        var piece = entry.Music;
        rendering[name] = Task.Run(() => Synth.Render(piece));
    }

    private AudioClip MusicClip(string name)
    {
        var (piece, clip) = music[name];
        if (clip != null) return clip;
        if (rendering.Remove(name, out var task))
        {
            try
            {
                // ready long since, as a rule: started at start-up, wanted at the first level
                clip = task.GetAwaiter().GetResult();
            }
            catch (Exception ex)
            {
                runtime.Log.Warning($"audio: '{name}' could not be rendered in the background ({ex.Message}); rendering it now");
            }
        }
        clip ??= Synth.Render(piece);
        music[name] = (piece, clip);
        return clip;
    }

    /// <summary>Length in seconds of a sound or piece; 0 when unknown.</summary>
    public float Length(string name) => Clip(name)?.Length ?? 0f;

    /// <summary>Plays a sound effect; null when it is unknown or came sooner than its minimum interval.</summary>
    public AudioVoice? Play(string name, float volumeScale = 1f, float pitchScale = 1f) => Play(name, volumeScale, pitchScale, oneShot: false);

    /// <summary>Plays a sound effect as <see cref="Play(string, float, float)"/> does, handing its voice to no one (the mixer uses it again once it has ended).</summary>
    public void PlayOneShot(string name, float volumeScale = 1f, float pitchScale = 1f) => Play(name, volumeScale, pitchScale, oneShot: true);

    private AudioVoice? Play(string name, float volumeScale, float pitchScale, bool oneShot)
    {
        if (!sounds.TryGetValue(name, out var entry))
        {
            Missing(name);
            return null;
        }
        var (sound, clip) = entry;
        var now = runtime.Time.RealTimeDouble;
        if (sound.minInterval > 0 && lastPlayed.TryGetValue(name, out var last) && now - last < sound.minInterval) return null;
        lastPlayed[name] = now;
        var variation = MathF.Max(0, sound.pitchVariation);
        var pitch = pitchScale * (variation > 0 ? runtime.Random.Range(1 - variation, 1 + variation) : 1f);
        if (!oneShot) return Mixer.Play(clip, sound.group, sound.volume * volumeScale, pitch, loop: false, kind: name, maxVoices: sound.maxVoices);
        Mixer.PlayOneShot(clip, sound.group, sound.volume * volumeScale, pitch, kind: name, maxVoices: sound.maxVoices);
        return null;
    }

    /// <summary>Starts a piece of music (looping if it loops); null when unknown.</summary>
    public AudioVoice? PlayMusic(string name)
    {
        if (!music.TryGetValue(name, out var entry))
        {
            Missing(name);
            return null;
        }
        var piece = entry.Music;
        return Mixer.Play(MusicClip(name), piece.group, piece.volume, 1f, piece.loop, kind: name, maxVoices: 1);
    }

    private void Missing(string name)
    {
        if (reportedMissing.Add(name)) runtime.Log.Warning($"audio: no sound named '{name}'");
    }
}
