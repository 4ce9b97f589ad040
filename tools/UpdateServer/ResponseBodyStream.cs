namespace Orvane.Tools.UpdateServer;

/// <summary>
/// A write-only wrapper over a response body: subclasses shape <see cref="WriteAsync(ReadOnlyMemory{byte}, CancellationToken)"/>
/// (pace it, cut it off) and count what they passed on in <see cref="Written"/>; everything else goes to the inner stream.
/// </summary>
public abstract class ResponseBodyStream(Stream inner) : Stream
{
    /// <summary>The body the bytes go to.</summary>
    protected Stream Inner { get; } = inner;

    /// <summary>Bytes passed on so far.</summary>
    protected long Written { get; set; }

    public override bool CanRead => false;
    public override bool CanSeek => false;
    public override bool CanWrite => true;
    public override long Length => throw new NotSupportedException();
    public override long Position { get => Written; set => throw new NotSupportedException(); }

    public abstract override ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default);

    public override Task WriteAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken)
        => WriteAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

    public override void Write(byte[] buffer, int offset, int count) => WriteAsync(buffer, offset, count, CancellationToken.None).GetAwaiter().GetResult();

    public override Task FlushAsync(CancellationToken cancellationToken) => Inner.FlushAsync(cancellationToken);

    public override void Flush() => Inner.Flush();

    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();
}
