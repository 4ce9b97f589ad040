/*
 * Paces a response by sending small slices and sleeping whenever the bytes written run ahead of
 * the time elapsed since the stream was created.
 */
using System.Diagnostics;

namespace Orvane.Tools.UpdateServer;

/// <summary>A response body that sends at most a given number of bytes per second.</summary>
internal sealed class RateLimitedStream(Stream inner, long bytesPerSecond) : ResponseBodyStream(inner)
{
    private const int Slice = 8 * 1024;
    private readonly Stopwatch _clock = Stopwatch.StartNew();

    public override async ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default)
    {
        while (buffer.Length > 0)
        {
            var slice = buffer[..Math.Min(buffer.Length, Slice)];
            await Inner.WriteAsync(slice, cancellationToken);
            Written += slice.Length;
            buffer = buffer[slice.Length..];
            // At 8192 bytes per second the first full slice is due at 1 s; if 0.25 s have passed,
            // it waits 0.75 s. A negative result means sending is behind, so no wait follows.
            var due = TimeSpan.FromSeconds((double)Written / bytesPerSecond) - _clock.Elapsed;
            if (due > TimeSpan.Zero)
            {
                await Inner.FlushAsync(cancellationToken);
                await Task.Delay(due, cancellationToken);
            }
        }
    }
}
