/*
 * Tests the decoding of WAV and Ogg Vorbis bytes into an AudioClip, and the playback clock of
 * AudioSource. Wave builds WAV files in memory with an exactly known length, which the playback
 * tests compare with the time they step through ContentEngine.Frames. They look at reported state
 * such as IsPlaying, Time and OneShotsPlaying, not at audible output.
 */
using Orvane.Engine.Audio;
using Orvane.Engine.Tests.Assets;

namespace Orvane.Engine.Tests.Audio;

public sealed class AudioTests
{
    /// <summary>
    /// Format 1 is integer PCM and 3 is IEEE float in the WAV format; another value only changes
    /// the format field and keeps integer samples, which is how the refusal test gets an
    /// unsupported encoding. A frame holds one sample per channel, so 10 stereo frames give 20
    /// samples.
    /// </summary>
    public static byte[] Wave(int channels, int rate, int bits, int frames, int format = 1)
    {
        var bytesPerSample = bits / 8;
        var data = new byte[frames * channels * bytesPerSample];
        for (var i = 0; i < frames * channels; i++)
        {
            // A full-scale positive first sample, then silence.
            var value = i == 0 ? (bits == 8 ? 255 : (1L << (bits - 1)) - 1) : (bits == 8 ? 128 : 0);
            // WAV samples are little-endian: the 16-bit peak 32767 (0x7FFF) is stored as FF 7F.
            // Samples of 8 bits are unsigned, so their silence is 128 and not 0.
            for (var b = 0; b < bytesPerSample; b++)
            {
                data[i * bytesPerSample + b] = (byte)(value >> (8 * b));
            }
        }
        if (format == 3)
        {
            // Overwrites the integer peak with the four bytes of 1.0f, so format 3 needs 32 bits.
            // The zero bytes after it already read as 0.0f.
            BitConverter.GetBytes(1f).CopyTo(data, 0);
        }
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        w.Write("RIFF"u8);
        // The RIFF size counts what follows this field: 4 for "WAVE", 8 for the empty LIST chunk,
        // 24 for the format chunk and 8 for the data header, 44 in total, plus the samples.
        w.Write(36 + 8 + data.Length);
        w.Write("WAVE"u8);
        w.Write("LIST"u8); // an unrelated chunk before the format must be skipped
        w.Write(0);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)format);
        w.Write((short)channels);
        w.Write(rate);
        w.Write(rate * channels * bytesPerSample);
        w.Write((short)(channels * bytesPerSample));
        w.Write((short)bits);
        w.Write("data"u8);
        w.Write(data.Length);
        w.Write(data);
        w.Flush();
        return stream.ToArray();
    }

    [Theory]
    [InlineData(1, 8000, 8, 4000, 1, 0.5f)]
    [InlineData(2, 22050, 16, 22050, 1, 1f)]
    [InlineData(1, 48000, 24, 12000, 1, 0.25f)]
    [InlineData(2, 44100, 32, 4410, 3, 0.1f)]
    public void WaveFilesDecodeWithTheirLength(int channels, int rate, int bits, int frames, int format, float seconds)
    {
        var clip = AudioClip.Load(Wave(channels, rate, bits, frames, format), "probe");
        Assert.Equal(seconds, clip.Length, 4);
        Assert.Equal((channels, rate, (long)frames), (clip.Channels, clip.Frequency, clip.SampleFrames));
        Assert.Equal(frames * channels, clip.Samples.Length);
        // The range leaves room for integer scaling: the 8-bit peak divided by 128 is 127/128,
        // about 0.992.
        Assert.InRange(clip.Samples[0], 0.99f, 1f);
        // In stereo, index 1 is the second channel of the first frame, which Wave leaves silent
        // too.
        Assert.Equal(0f, clip.Samples[1], 2);
    }

    [Fact]
    public void OggVorbisDecodesWithItsLength()
    {
        // Half a second of stereo tones at 22050 Hz, encoded once with oggenc.
        var directory = new DirectoryInfo(AppContext.BaseDirectory);
        // Climbs from the test output directory to the one with the solution file, because the
        // tone is read from the source tree.
        while (!File.Exists(Path.Combine(directory.FullName, "Orvane.sln")))
        {
            directory = directory.Parent ?? throw new InvalidOperationException("Orvane.sln not found above the test assembly.");
        }
        var bytes = File.ReadAllBytes(Path.Combine(directory.FullName, "tests", "Engine.Tests", "Audio", "Data", "tone.ogg"));
        var clip = AudioClip.Load(bytes, "tone");
        Assert.Equal(AudioFileType.OggVorbis, clip.FileType);
        Assert.Equal((2, 22050), (clip.Channels, clip.Frequency));
        Assert.Equal(0.5f, clip.Length, 2);
        Assert.Equal(clip.SampleFrames * 2, clip.Samples.Length);
        Assert.InRange(clip.Samples.ToArray().Max(), 0.15f, 0.35f);
    }

    [Fact]
    public void OtherBytesAreRefusedWithTheClipNamed()
    {
        Assert.Contains("'noise'", Assert.Throws<InvalidDataException>(() => AudioClip.Load([1, 2, 3, 4, 5], "noise")).Message);
        // The signature is right but no valid page follows, so the error speaks of a damaged Ogg
        // file instead of unknown bytes.
        Assert.Contains("damaged Ogg", Assert.Throws<InvalidDataException>(() => AudioClip.Load([.. "OggS"u8, 0, 0, 0], "cut")).Message);
        var adpcm = Wave(1, 8000, 16, 10, format: 2);
        Assert.Contains("encoding 2", Assert.Throws<InvalidDataException>(() => AudioClip.Load(adpcm, "adpcm")).Message);
    }

    [Fact]
    public void SourceStopsPlayingAfterTheClipLengthUnlessLooping()
    {
        using var engine = new ContentEngine();
        var clip = AudioClip.Load(Wave(1, 8000, 16, 4000), "half-second");
        var source = new SceneObject("speaker").AddComponent<AudioSource>();
        Assert.False(source.IsPlaying);
        source.Play(); // no clip: a warning, nothing plays
        Assert.False(source.IsPlaying);

        source.Clip = clip;
        source.Play();
        Assert.True(source.IsPlaying);
        // Four steps of 0.1 s stay inside the half-second clip; the two further on reach 0.6 s,
        // past its end, and Time returns to 0.
        engine.Frames(4, 0.1f);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.4f, source.Time, 3);
        engine.Frames(2, 0.1f);
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);

        source.Loop = true;
        source.Play();
        source.Loop = false; // the playing clip keeps looping until the next Play
        // 0.7 s into a looping clip of 0.5 s wraps round to 0.2 s.
        engine.Frames(7, 0.1f);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.2f, source.Time, 3);
        source.Loop = true;
        source.Stop();
        Assert.False(source.IsPlaying);

        Time.TimeScale = 0f; // sound keeps real time
        source.Loop = false;
        source.Play();
        // 0.6 s of unscaled time ends the clip even though scaled time stands still.
        engine.Frames(6, 0.1f);
        Assert.False(source.IsPlaying);
        Time.TimeScale = 1f;
    }

    [Fact]
    public void OneShotsPlayOverTheClipForTheirOwnLength()
    {
        using var engine = new ContentEngine();
        var music = AudioClip.Load(Wave(1, 8000, 16, 8000), "one-second");
        var click = AudioClip.Load(Wave(1, 8000, 16, 2000), "quarter-second");
        var source = new SceneObject("speaker").AddComponent<AudioSource>();
        source.Clip = music;
        source.Play();
        source.PlayOneShot(click);
        source.PlayOneShot(click);
        Assert.Equal(2, source.OneShotsPlaying);
        Assert.Same(music, source.Clip);

        engine.Frames(2, 0.1f);
        Assert.Equal(2, source.OneShotsPlaying);
        source.Stop(); // one-shots are not stopped with the clip
        Assert.Equal(2, source.OneShotsPlaying);
        // Brings the total to 0.3 s, past the 0.25 s of both clicks.
        engine.Frames(1, 0.1f);
        Assert.Equal(0, source.OneShotsPlaying);

        source.PlayOneShot(click);
        SceneObject.Destroy(source.SceneObject);
        // The default frame lasts 1/60 s, far less than the click's 0.25 s, so the one-shot ends
        // because its object was destroyed and not because it ran out.
        engine.Frames(1);
        Assert.Equal(0, source.OneShotsPlaying);
    }
}
