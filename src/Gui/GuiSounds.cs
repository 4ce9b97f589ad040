using Orvane.Engine;
using Orvane.Engine.Audio;

namespace Orvane.Gui;

/// <summary>One-shot interface sounds (button clicks and the like), with one volume and switch for all of them.</summary>
public static class GuiSounds
{
    private static float s_volume = 1f;

    /// <summary>False to keep interface sounds quiet.</summary>
    public static bool Enabled { get; set; } = true;

    /// <summary>The volume (0..1) every interface sound is scaled by.</summary>
    public static float Volume
    {
        get => s_volume;
        set => s_volume = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Plays <paramref name="sound"/> once at <paramref name="volume"/> times <see cref="Volume"/>; false when nothing was played.</summary>
    public static bool PlayOneShot(AudioClip? sound, float volume = 1f)
    {
        if (!Enabled || sound is not { IsReleased: false } || EngineRuntime.Current?.Backend.Audio is not { } audio)
        {
            return false;
        }
        var level = Math.Clamp(volume, 0f, 1f) * s_volume;
        if (level <= 0f)
        {
            return false;
        }
        audio.Play(sound, level, false);
        return true;
    }
}
