/*
 * Turns float clips into 16-bit sounds and plays them through the system's audio device. TryOpen
 * is the way to an instance, and it yields one only once the device is ready. Play takes the
 * clip's cached sound from Load, starts an alias of it and returns a handle, which Stop and
 * SetVolume use to find that voice. Update has to be called repeatedly, as it restarts looped
 * voices and frees ended ones.
 */
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Plays engine clips on the audio device. Each clip is loaded once; overlapping plays use aliases of it.
/// With no device, <see cref="TryOpen"/> logs one warning and returns null, and the game runs silent.
/// </summary>
public sealed unsafe class RaylibAudio : IAudioBackend, IDisposable
{
    /// <summary>
    /// Keyed by reference, so two clip objects with equal samples get a sound each; the stored
    /// version tells Load when a clip has changed.
    /// </summary>
    private readonly Dictionary<AudioClip, (Sound Sound, int Version)> clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Voice> voices = [];
    private readonly List<int> finished = [];
    private int nextHandle = 1;

    private RaylibAudio() { }

    public static RaylibAudio? TryOpen(Log log)
    {
        if (!DeviceLikely())
        {
            log.Warning("no audio device: sounds are silent");
            return null;
        }
        // Silenced so that a failed open leaves only the warning below; the finally block restores
        // the level even if the call throws.
        Rl.SetTraceLogLevel(TraceLogLevel.None);
        try
        {
            Rl.InitAudioDevice();
        }
        finally
        {
            Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        }
        if (Rl.IsAudioDeviceReady()) return new RaylibAudio();
        log.Warning("no audio device: sounds are silent");
        return null;
    }

    /// <summary>
    /// False on a Linux machine with no sound card and no sound server, where opening the device only prints a page
    /// of errors from the system's sound library before failing.
    /// </summary>
    private static bool DeviceLikely()
    {
        if (!OperatingSystem.IsLinux()) return true;
        try
        {
            var cards = File.Exists("/proc/asound/cards") ? File.ReadAllText("/proc/asound/cards") : "";
            // A missing or empty list, or one saying "no soundcards", falls through to the search
            // for a sound server.
            if (cards.Length > 0 && !cards.Contains("no soundcards", StringComparison.OrdinalIgnoreCase)) return true;
        }
        catch (IOException)
        {
            // An unreadable list proves nothing, so the device is tried.
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return true;
        }
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        var runtimeDir = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(runtimeDir)
            && (File.Exists(Path.Combine(runtimeDir, "pulse", "native")) || File.Exists(Path.Combine(runtimeDir, "pipewire-0")));
    }

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        var source = Load(clip);
        var alias = Rl.LoadSoundAlias(source);
        Rl.SetSoundVolume(alias, volume);
        Rl.SetSoundPitch(alias, pitch);
        Rl.PlaySound(alias);
        var handle = nextHandle++;
        voices[handle] = new Voice(alias, loop);
        return handle;
    }

    public void Stop(int handle)
    {
        // An unknown handle, or one Update has already freed, is ignored.
        if (!voices.Remove(handle, out var v)) return;
        Rl.StopSound(v.Sound);
        Rl.UnloadSoundAlias(v.Sound);
    }

    public void SetVolume(int handle, float volume)
    {
        if (voices.TryGetValue(handle, out var v)) Rl.SetSoundVolume(v.Sound, volume);
    }

    public void Update()
    {
        finished.Clear();
        foreach (var (h, v) in voices)
        {
            if (Rl.IsSoundPlaying(v.Sound)) continue;
            if (v.Loop) Rl.PlaySound(v.Sound);
            else finished.Add(h);
        }
        foreach (var h in finished) Stop(h);
    }

    private Sound Load(AudioClip clip)
    {
        // On a miss e is the default value with a FrameCount of 0, so the next line unloads only
        // an outdated sound.
        if (clips.TryGetValue(clip, out var e) && e.Version == clip.Version) return e.Sound;
        if (e.Sound.FrameCount != 0) Rl.UnloadSound(e.Sound);
        var pcm = new short[clip.Samples.Length];
        // Clamping keeps the cast in range: 0.5 becomes 16383, while 1 and 2 both become 32767.
        for (var i = 0; i < pcm.Length; i++) pcm[i] = (short)(Math.Clamp(clip.Samples[i], -1f, 1f) * short.MaxValue);
        Sound sound;
        fixed (short* p = pcm)
        {
            var wave = new Wave { SampleCount = (uint)clip.FrameCount, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = (uint)clip.Channels, Data = p };
            sound = Rl.LoadSoundFromWave(wave);
        }
        clips[clip] = (sound, clip.Version);
        return sound;
    }

    public void Dispose()
    {
        // Aliases share their source's sample data, so they go before the sounds; the keys are
        // copied because Stop removes entries.
        foreach (var h in voices.Keys.ToArray()) Stop(h);
        foreach (var (s, _) in clips.Values) Rl.UnloadSound(s);
        clips.Clear();
        Rl.CloseAudioDevice();
    }

    private readonly record struct Voice(Sound Sound, bool Loop);
}
