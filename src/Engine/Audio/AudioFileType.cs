namespace Orvane.Engine.Audio;

/// <summary>The encoding an <see cref="AudioClip"/> was loaded from.</summary>
public enum AudioFileType
{
    Wave,
    OggVorbis,
}
