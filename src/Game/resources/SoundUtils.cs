using Orvane.Engine;
using Orvane.Engine.Audio;
using Orvane.Gui;
using Pellam;

/// <summary>
/// Background music and one-shot sounds on the UI stage's scene object. Clips are loaded by
/// address under group 0 and sub group 0 and kept (never released here). The stage object carries
/// two sources, made together: the first plays the background music, the second the one-shots, so
/// <see cref="StopSound"/> (which stops the first when there are several) always reaches the music.
/// On a machine without a sound device every call works and nothing is heard.
/// </summary>
public static class SoundUtils
{
    private static AudioSource? audioSource;
    private static AudioSource? s_oneShotSource;
    // The music asked for whose clip has not arrived yet; it counts as the source's clip, so a
    // second call during the load does not start another.
    private static string? s_pendingBGName;
    private static readonly Action<AudioClip?> s_playOnce = PlayOnceLoaded;

    /// <summary>The background-music source, made on first use on the UI stage's scene object.</summary>
    /// <exception cref="InvalidOperationException">No UI stage exists.</exception>
    private static AudioSource GetBGAudioSource
    {
        get
        {
            if (audioSource is null || audioSource.SceneObject.IsDestroyed)
            {
                var stage = StageObject();
                audioSource = stage.AddComponent<AudioSource>();
                s_oneShotSource = stage.AddComponent<AudioSource>();
                s_pendingBGName = null;
            }
            return audioSource;
        }
    }

    private static AudioSource OneShotSource
    {
        get
        {
            _ = GetBGAudioSource;
            return s_oneShotSource!;
        }
    }

    /// <summary>Starts <paramref name="BGSoundName"/> looping when no music is set; with music already set (or
    /// loading), nothing happens whatever the name. <see cref="ChangeBGSound"/> switches music.</summary>
    public static void PlayBGSound(string BGSoundName)
    {
        var source = GetBGAudioSource;
        if (source.Clip is not null || s_pendingBGName is not null)
        {
            return;
        }
        s_pendingBGName = BGSoundName;
        AssetAddressUtils.LoadAudioClip(BGSoundName, clip =>
        {
            // A switch while this was loading asked for other music: this clip is not wanted.
            if (s_pendingBGName != BGSoundName || !ReferenceEquals(source, audioSource))
            {
                return;
            }
            s_pendingBGName = null;
            if (clip is null)
            {
                Log.Warn("SoundUtils: background music", BGSoundName, "is not an audio clip.");
                return;
            }
            source.Clip = clip;
            source.Loop = true;
            source.Play();
        }, 0, 0);
    }

    /// <summary>Replaces the background music with <paramref name="BGSoundName"/> (a no-op when that
    /// music is already set or loading): stops and clears the current clip, then <see cref="PlayBGSound"/>.</summary>
    public static void ChangeBGSound(string BGSoundName)
    {
        var source = GetBGAudioSource;
        if (s_pendingBGName == BGSoundName || s_pendingBGName is null && source.Clip is { } clip && clip.Name == BGSoundName)
        {
            return;
        }
        source.Stop();
        source.Clip = null;
        s_pendingBGName = null;
        PlayBGSound(BGSoundName);
    }

    /// <summary>Plays <paramref name="soundName"/> once over whatever sounds.</summary>
    public static void PlayOnceSound(string soundName) => AssetAddressUtils.LoadAudioClip(soundName, s_playOnce, 0, 0);

    /// <summary>Stops the first audio source of the UI stage's scene object when it carries more than one.</summary>
    public static void StopSound()
    {
        if (GuiRoot.Instance is null)
        {
            return;
        }
        var sources = StageObject().GetComponents<AudioSource>();
        if (sources.Length > 1)
        {
            sources[0].Stop();
        }
    }

    private static void PlayOnceLoaded(AudioClip? clip)
    {
        if (clip is null)
        {
            Log.Warn("SoundUtils: a one-shot sound is not an audio clip.");
            return;
        }
        OneShotSource.PlayOneShot(clip);
    }

    private static SceneObject StageObject() =>
        (GuiRoot.Instance ?? throw new InvalidOperationException("SoundUtils needs the UI stage; attach a GuiRoot first.")).StageCamera.SceneObject;
}
