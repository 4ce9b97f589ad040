using Orvane.Engine.Audio;

/// <summary>Small questions about audio sources and clips.</summary>
public class AudioClipTools
{
    private static AudioClipTools? _instance;

    /// <summary>The single instance, made on first use.</summary>
    public static AudioClipTools Instance => _instance ??= new AudioClipTools();

    /// <summary>The source's current clip.</summary>
    public AudioClip? getClip(AudioSource audioSource)
    {
        ArgumentNullException.ThrowIfNull(audioSource);
        return audioSource.Clip;
    }

    /// <summary>True when both are the same clip object (two missing clips count as the same).</summary>
    public bool IsSampleAudioClip(AudioClip? clip, AudioClip? other) => ReferenceEquals(clip, other);

    /// <summary>The clip's length in seconds.</summary>
    public float getAudioClipLength(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        return clip.Length;
    }
}
