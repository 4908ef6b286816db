/*
 * Hands out rising integer handles from 1 and keeps two books: Live holds what is playing now and
 * shrinks only through Stop, while Played keeps the starts in order.
 */
using Engine;

namespace Game.Tests.Audio;

/// <summary>An audio device stand-in: records every play, stop and volume change, and which handles are live.</summary>
internal sealed class RecordingAudioBackend : IAudioBackend
{
    private int next = 1;

    public Dictionary<int, (AudioClip Clip, float Volume, float Pitch, bool Loop)> Live { get; } = [];
    public List<(AudioClip Clip, float Volume, float Pitch)> Played { get; } = [];
    public int MostLiveAtOnce { get; private set; }

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        var h = next++;
        Live[h] = (clip, volume, pitch, loop);
        Played.Add((clip, volume, pitch));
        MostLiveAtOnce = Math.Max(MostLiveAtOnce, Live.Count);
        return h;
    }

    public void Stop(int handle) => Live.Remove(handle);

    public void SetVolume(int handle, float volume)
    {
        // An unknown or stopped handle is ignored, and Played keeps the volume given at the start.
        if (Live.TryGetValue(handle, out var v)) Live[handle] = v with { Volume = volume };
    }

    /// <summary>
    /// Clips do not run out by themselves here: even one that does not loop stays in Live until
    /// Stop is called with its handle.
    /// </summary>
    public void Update() { }

    public int LiveOf(string clipName) => Live.Values.Count(v => v.Clip.Name == clipName);
}
