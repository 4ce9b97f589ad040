namespace Orvane.Engine.Audio;

/// <summary>
/// The ear of the scene: its master volume scales every audio source, and pausing it silences
/// them all until it resumes. One listener usually sits on the main camera's object.
/// </summary>
public sealed class AudioListener : Behaviour
{
    private static float s_volume = 1f;
    private static bool s_paused;

    /// <summary>Master volume 0..1 (clamped), applied at once to what is playing.</summary>
    public static float Volume
    {
        get => s_volume;
        set
        {
            s_volume = Math.Clamp(value, 0f, 1f);
            AudioSource.ApplyMasterVolume();
        }
    }

    /// <summary>While true every source is silent; sources keep their place.</summary>
    public static bool Pause
    {
        get => s_paused;
        set
        {
            s_paused = value;
            AudioSource.ApplyMasterVolume();
        }
    }

    /// <summary>The factor every source's volume is multiplied by.</summary>
    internal static float Gain => s_paused ? 0f : s_volume;
}
