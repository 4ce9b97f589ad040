using NVorbis;

namespace Orvane.Engine.Audio;

/// <summary>
/// A decoded sound: WAV (PCM 8/16/24/32-bit or 32-bit float) or Ogg Vorbis. Keeps the encoded
/// bytes for the audio backend and the facts logic needs (length, channels, rate).
/// </summary>
public sealed class AudioClip
{
    private AudioClip(string name, AudioFileType fileType, byte[] encoded, int channels, int frequency, long frames)
    {
        Name = name;
        FileType = fileType;
        EncodedBytes = encoded;
        Channels = channels;
        Frequency = frequency;
        SampleFrames = frames;
    }

    public string Name { get; }

    public AudioFileType FileType { get; }

    /// <summary>The file as it was loaded; the audio backend decodes it for playback.</summary>
    public byte[] EncodedBytes { get; }

    public int Channels { get; }

    public int Frequency { get; }

    /// <summary>Samples per channel.</summary>
    public long SampleFrames { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => Frequency == 0 ? 0f : (float)((double)SampleFrames / Frequency);

    /// <summary>Backend data (the window backend keeps its loaded sound here).</summary>
    public object? BackendData { get; set; }

    /// <summary>True once released; the backend's sound is freed and the clip must not be played.</summary>
    public bool IsReleased { get; private set; }

    /// <summary>Frees the backend's sound (disposes <see cref="BackendData"/>).</summary>
    public void Release()
    {
        IsReleased = true;
        (BackendData as IDisposable)?.Dispose();
        BackendData = null;
    }

    /// <summary>Reads a WAV or Ogg Vorbis file, told apart by its header.</summary>
    /// <exception cref="InvalidDataException">Neither format, or a damaged file; the message names the clip.</exception>
    public static AudioClip Load(byte[] bytes, string name)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (bytes.Length >= 12 && bytes.AsSpan(0, 4).SequenceEqual("RIFF"u8) && bytes.AsSpan(8, 4).SequenceEqual("WAVE"u8))
        {
            var (channels, rate, frames) = ReadWave(bytes, name);
            return new AudioClip(name, AudioFileType.Wave, bytes, channels, rate, frames);
        }
        if (bytes.Length >= 4 && bytes.AsSpan(0, 4).SequenceEqual("OggS"u8))
        {
            try
            {
                using var reader = new VorbisReader(new MemoryStream(bytes, writable: false), closeOnDispose: true);
                return new AudioClip(name, AudioFileType.OggVorbis, bytes, reader.Channels, reader.SampleRate, reader.TotalSamples);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                throw new InvalidDataException($"Audio clip '{name}' is a damaged Ogg Vorbis file: {e.Message}", e);
            }
        }
        throw new InvalidDataException($"Audio clip '{name}' is neither WAV nor Ogg Vorbis.");
    }

    private static (int Channels, int Rate, long Frames) ReadWave(byte[] bytes, string name)
    {
        int channels = 0, rate = 0, bits = 0, format = 0;
        var position = 12;
        while (position + 8 <= bytes.Length)
        {
            var id = bytes.AsSpan(position, 4);
            var size = BitConverter.ToInt32(bytes, position + 4);
            var body = position + 8;
            if (size < 0 || body + size > bytes.Length)
            {
                // A data chunk cut short still plays what is there.
                size = bytes.Length - body;
            }
            if (id.SequenceEqual("fmt "u8) && size >= 16)
            {
                format = BitConverter.ToUInt16(bytes, body);
                channels = BitConverter.ToUInt16(bytes, body + 2);
                rate = BitConverter.ToInt32(bytes, body + 4);
                bits = BitConverter.ToUInt16(bytes, body + 14);
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (channels <= 0 || rate <= 0 || bits is not (8 or 16 or 24 or 32))
                {
                    throw new InvalidDataException($"Audio clip '{name}' has no usable WAV format chunk before its data.");
                }
                if (format is not (1 or 3 or 0xFFFE))
                {
                    throw new InvalidDataException($"Audio clip '{name}' uses WAV encoding {format}; only PCM and float are read.");
                }
                return (channels, rate, size / (channels * (bits / 8)));
            }
            position = body + size + (size & 1);
        }
        throw new InvalidDataException($"Audio clip '{name}' is a WAV file without a data chunk.");
    }

    public override string ToString() => $"AudioClip '{Name}' {Length:0.###} s";
}
