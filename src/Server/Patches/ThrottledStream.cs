/*
 * Paces a response body by comparing the bytes sent with the time since the stream was made.
 * PatchServer wraps the response body in it when a rate above 0 is set; WriteAsync then passes
 * slices to the inner stream and sleeps whenever it is ahead of schedule. The running total has no
 * lock, so writes must not overlap.
 */
namespace Morrowfenwick.Server.Patches;

/// <summary>A response body that lets no more than a set number of bytes through each second, in small slices.</summary>
internal sealed class ThrottledStream : Stream
{
    private const int SliceCount = 20;
    private readonly Stream _inner;
    private readonly long _bytesPerSecond;
    private readonly long _started = Environment.TickCount64;
    private long _sent;

    public ThrottledStream(Stream inner, long bytesPerSecond)
    {
        _inner = inner;
        _bytesPerSecond = bytesPerSecond;
    }

    public override bool CanRead => false;

    public override bool CanSeek => false;

    public override bool CanWrite => true;

    public override long Length => throw new NotSupportedException();

    public override long Position
    {
        get => throw new NotSupportedException();
        set => throw new NotSupportedException();
    }

    public override async ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default)
    {
        // At 100000 bytes a second a slice is 5000; a rate under 20 divides to 0, which Max raises
        // to 1 so that the loop advances.
        var slice = (int)Math.Max(1, _bytesPerSecond / SliceCount);
        for (var offset = 0; offset < buffer.Length; offset += slice)
        {
            var part = buffer.Slice(offset, Math.Min(slice, buffer.Length - offset));
            await _inner.WriteAsync(part, cancellationToken).ConfigureAwait(false);
            // Pushes the slice out before the delay, so that it does not wait in the inner
            // stream's buffer.
            await _inner.FlushAsync(cancellationToken).ConfigureAwait(false);
            _sent += part.Length;
            // Milliseconds the total is ahead of the rate: 5000 bytes at 100000 a second are due
            // at 50 ms, so 10 ms after the start the wait is 40.
            var due = _sent * 1000 / _bytesPerSecond - (Environment.TickCount64 - _started);
            if (due > 0)
            {
                await Task.Delay(TimeSpan.FromMilliseconds(due), cancellationToken).ConfigureAwait(false);
            }
        }
    }

    public override Task WriteAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        WriteAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

    public override void Write(byte[] buffer, int offset, int count) =>
        throw new NotSupportedException("The throttled body is written asynchronously only.");

    public override Task FlushAsync(CancellationToken cancellationToken) => _inner.FlushAsync(cancellationToken);

    public override void Flush() => _inner.Flush();

    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();
}
