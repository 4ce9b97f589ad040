using NVorbis;
using Orvane.Engine.Backends;

namespace Orvane.Engine.Audio;

/// <summary>
/// A decoded sound: WAV (PCM 8/16/24/32-bit or 32-bit float) or Ogg Vorbis, as interleaved
/// float samples for the audio device, with its length in seconds.
/// </summary>
public sealed class AudioClip : IAudioData
{
    private readonly float[] _samples;

    private AudioClip(string name, AudioFileType fileType, byte[] encoded, int channels, int frequency, float[] samples)
    {
        Name = name;
        FileType = fileType;
        EncodedBytes = encoded;
        Channels = channels;
        Frequency = frequency;
        _samples = samples;
        SampleFrames = samples.Length / channels;
    }

    public string Name { get; }

    public AudioFileType FileType { get; }

    /// <summary>The file as it was loaded; the audio backend decodes it for playback.</summary>
    public byte[] EncodedBytes { get; }

    public int Channels { get; }

    public int Frequency { get; }

    /// <summary>Samples per channel.</summary>
    public long SampleFrames { get; }

    int IAudioData.SampleRate => Frequency;

    /// <summary>Interleaved samples in -1..1.</summary>
    public ReadOnlySpan<float> Samples => _samples;

    /// <summary>Length in seconds.</summary>
    public float Length => Frequency == 0 ? 0f : (float)((double)SampleFrames / Frequency);

    /// <summary>Owned by the audio device (its loaded copy).</summary>
    public object? BackendData { get; set; }

    /// <summary>True once released; the backend's sound is freed and the clip must not be played.</summary>
    public bool IsReleased { get; private set; }

    /// <summary>Stops its voices and frees the audio device's copy.</summary>
    public void Release()
    {
        if (IsReleased)
        {
            return;
        }
        IsReleased = true;
        EngineRuntime.Current?.Backend.Audio.Release(this);
    }

    /// <summary>Reads a WAV or Ogg Vorbis file, told apart by its header.</summary>
    /// <exception cref="InvalidDataException">Neither format, or a damaged file; the message names the clip.</exception>
    public static AudioClip Load(byte[] bytes, string name)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (bytes.Length >= 12 && bytes.AsSpan(0, 4).SequenceEqual("RIFF"u8) && bytes.AsSpan(8, 4).SequenceEqual("WAVE"u8))
        {
            var (channels, rate, samples) = ReadWave(bytes, name);
            return new AudioClip(name, AudioFileType.Wave, bytes, channels, rate, samples);
        }
        if (bytes.Length >= 4 && bytes.AsSpan(0, 4).SequenceEqual("OggS"u8))
        {
            try
            {
                using var reader = new VorbisReader(new MemoryStream(bytes, writable: false), closeOnDispose: true);
                var samples = new List<float>((int)Math.Min(int.MaxValue / 2, Math.Max(0, reader.TotalSamples) * reader.Channels));
                var buffer = new float[4096 * reader.Channels];
                int read;
                while ((read = reader.ReadSamples(buffer, 0, buffer.Length)) > 0)
                {
                    samples.AddRange(buffer.AsSpan(0, read));
                }
                return new AudioClip(name, AudioFileType.OggVorbis, bytes, reader.Channels, reader.SampleRate, [.. samples]);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                throw new InvalidDataException($"Audio clip '{name}' is a damaged Ogg Vorbis file: {e.Message}", e);
            }
        }
        throw new InvalidDataException($"Audio clip '{name}' is neither WAV nor Ogg Vorbis.");
    }

    private static (int Channels, int Rate, float[] Samples) ReadWave(byte[] bytes, string name)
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
                if (format == 0xFFFE && size >= 26)
                {
                    format = BitConverter.ToUInt16(bytes, body + 24); // sub-format of the extensible header
                }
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
                if (format is not (1 or 3) || format == 3 && bits != 32)
                {
                    throw new InvalidDataException($"Audio clip '{name}' uses WAV encoding {format} with {bits} bits; only PCM and 32-bit float are read.");
                }
                return (channels, rate, DecodePcm(bytes.AsSpan(body, size - size % (channels * (bits / 8))), bits, format == 3));
            }
            position = body + size + (size & 1);
        }
        throw new InvalidDataException($"Audio clip '{name}' is a WAV file without a data chunk.");
    }

    private static float[] DecodePcm(ReadOnlySpan<byte> data, int bits, bool isFloat)
    {
        var step = bits / 8;
        var result = new float[data.Length / step];
        for (var i = 0; i < result.Length; i++)
        {
            var s = data.Slice(i * step, step);
            result[i] = bits switch
            {
                8 => (s[0] - 128) / 128f,
                16 => BitConverter.ToInt16(s) / 32768f,
                24 => ((s[0] | s[1] << 8 | s[2] << 16) << 8 >> 8) / 8388608f,
                _ => isFloat ? BitConverter.ToSingle(s) : BitConverter.ToInt32(s) / 2147483648f,
            };
        }
        return result;
    }

    public override string ToString() => $"AudioClip '{Name}' {Length:0.###} s";
}
