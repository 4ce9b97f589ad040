using System.Diagnostics;

namespace Orvane.Tools.UpdateServer;

/// <summary>A response body that sends at most a given number of bytes per second.</summary>
internal sealed class RateLimitedStream(Stream inner, long bytesPerSecond) : Stream
{
    private const int Slice = 8 * 1024;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private long _sent;

    public override bool CanRead => false;
    public override bool CanSeek => false;
    public override bool CanWrite => true;
    public override long Length => throw new NotSupportedException();
    public override long Position { get => _sent; set => throw new NotSupportedException(); }

    public override async ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default)
    {
        while (buffer.Length > 0)
        {
            var slice = buffer[..Math.Min(buffer.Length, Slice)];
            await inner.WriteAsync(slice, cancellationToken);
            _sent += slice.Length;
            buffer = buffer[slice.Length..];
            var due = TimeSpan.FromSeconds((double)_sent / bytesPerSecond) - _clock.Elapsed;
            if (due > TimeSpan.Zero)
            {
                await inner.FlushAsync(cancellationToken);
                await Task.Delay(due, cancellationToken);
            }
        }
    }

    public override Task WriteAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken)
        => WriteAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

    public override void Write(byte[] buffer, int offset, int count) => WriteAsync(buffer, offset, count, CancellationToken.None).GetAwaiter().GetResult();

    public override Task FlushAsync(CancellationToken cancellationToken) => inner.FlushAsync(cancellationToken);

    public override void Flush() => inner.Flush();

    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();
}
