namespace Orvane.Engine.Backends;

/// <summary>Decoded sound: interleaved float samples in -1..1.</summary>
public interface IAudioData
{
    /// <summary>A name for messages.</summary>
    string Name { get; }

    /// <summary>Samples per second per channel.</summary>
    int SampleRate { get; }

    /// <summary>1 (mono) or 2 (stereo).</summary>
    int Channels { get; }

    /// <summary>Interleaved samples.</summary>
    ReadOnlySpan<float> Samples { get; }

    /// <summary>Slot where the backend keeps its own resource for this sound; owned by the backend.</summary>
    object? BackendData { get; set; }
}
