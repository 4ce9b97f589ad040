namespace Orvane.Engine.Backends;

/// <summary>
/// Plays sounds on voices. A device without sound hardware reports <see cref="IsAvailable"/> false
/// and still accepts every call, so the game runs on a machine without a sound device.
/// </summary>
public interface IAudioDevice
{
    /// <summary>True when sound actually reaches a device.</summary>
    bool IsAvailable { get; }

    /// <summary>Starts <paramref name="sound"/> on a new voice and returns its id (above 0).</summary>
    int Play(IAudioData sound, float volume, bool loop, float startSeconds = 0f);

    /// <summary>Stops a voice; unknown or finished voices are ignored.</summary>
    void Stop(int voice);

    /// <summary>True while the voice is playing.</summary>
    bool IsPlaying(int voice);

    /// <summary>Sets the volume (0..1) of a playing voice.</summary>
    void SetVolume(int voice, float volume);

    /// <summary>Playback position of a voice in seconds; 0 when it is not playing.</summary>
    float GetTime(int voice);

    /// <summary>Advances streaming and ends finished voices; called once per frame with the unscaled delta.</summary>
    void Update(float deltaSeconds);

    /// <summary>Stops voices of the sound and frees its backend resources.</summary>
    void Release(IAudioData sound);
}
