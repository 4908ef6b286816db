namespace Engine;

/// <summary>What plays sounds: the window host's device, or nothing when there is none.</summary>
public interface IAudioBackend
{
    /// <summary>Starts a clip; returns a handle for <see cref="Stop"/> and <see cref="SetVolume"/>, or 0 when it cannot play.</summary>
    int Play(AudioClip clip, float volume, float pitch, bool loop);

    void Stop(int handle);

    void SetVolume(int handle, float volume);

    /// <summary>Called once a frame to keep looping sounds going and free finished ones.</summary>
    void Update();
}
