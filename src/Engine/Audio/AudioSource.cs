namespace Engine;

/// <summary>
/// Plays clips through the runtime's audio backend (none under test: the source then keeps time on its own, so
/// <see cref="IsPlaying"/> reads the same with or without a device).
/// </summary>
public sealed class AudioSource : Behaviour, ICopyAware
{
    private int handle;
    private float startedAt = float.NegativeInfinity;
    private float playLength;
    private float volume = 1f;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public bool PlayOnAwake { get; set; }
    public float Pitch { get; set; } = 1f;

    public float Volume
    {
        get => volume;
        set
        {
            volume = MathUtil.Clamp01(value);
            if (handle != 0) Backend?.SetVolume(handle, volume);
        }
    }

    public bool IsPlaying => Clip != null && (Loop ? startedAt > float.NegativeInfinity : Time.RealTime - startedAt < playLength);

    private IAudioBackend? Backend => Scene == null ? null : Runtime.Services.Get<IAudioBackend>();

    protected internal override void Start()
    {
        if (PlayOnAwake) Play();
    }

    public void Play()
    {
        Stop();
        if (Clip == null) return;
        handle = Backend?.Play(Clip, volume, Pitch, Loop) ?? 0;
        startedAt = Time.RealTime;
        playLength = Clip.Length / MathF.Max(0.01f, Pitch);
    }

    /// <summary>Plays a clip once on top of whatever this source plays.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f) => Backend?.Play(clip, volume * volumeScale, Pitch, false);

    public void Stop()
    {
        if (handle != 0) Backend?.Stop(handle);
        handle = 0;
        startedAt = float.NegativeInfinity;
    }

    protected internal override void OnDisable() => Stop();

    void ICopyAware.OnCopied()
    {
        handle = 0;
        startedAt = float.NegativeInfinity;
    }
}
