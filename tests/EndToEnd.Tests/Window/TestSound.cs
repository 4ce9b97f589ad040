/*
 * Generates a sine tone in memory, complete once constructed, so audio tests need no sound file.
 */
using Orvane.Engine.Backends;

namespace Orvane.EndToEnd.Tests.Window;

/// <summary>A mono sine tone of a given length.</summary>
internal sealed class TestSound(float seconds, int sampleRate = 22050) : IAudioData
{
    /// <summary>
    /// The sample count is cut to a whole number: 0.5 seconds at 22050 gives 11025 samples.
    /// </summary>
    private readonly float[] _samples = Enumerable.Range(0, (int)(seconds * sampleRate))
        .Select(i => 0.2f * MathF.Sin(i * 440f * MathF.Tau / sampleRate)).ToArray();

    public string Name => "tone";

    public int SampleRate { get; } = sampleRate;

    public int Channels => 1;

    public ReadOnlySpan<float> Samples => _samples;

    public object? BackendData { get; set; }
}
