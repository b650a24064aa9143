/*
 * Serves a byte array through Read alone, moving _position forward, while Length, Position and
 * Seek throw. Reader tests use it to rule out any reliance on a known length, and to make the
 * source itself fail partway.
 */
namespace Phalanx.Engine.Tests.Storage.Nrbf;

/// <summary>A forward-only stream over bytes, like a network or pipe source, optionally failing after some bytes.</summary>
internal sealed class NonSeekableStream(byte[] data, int failAfter = int.MaxValue) : Stream
{
    private int _position;

    public override bool CanRead => true;

    public override bool CanSeek => false;

    public override bool CanWrite => false;

    public override long Length => throw new NotSupportedException();

    public override long Position
    {
        get => throw new NotSupportedException();
        set => throw new NotSupportedException();
    }

    public override int Read(byte[] buffer, int offset, int count)
    {
        // With failAfter 20, the first 20 bytes are delivered and the next call throws. By default
        // the end of the data returns 0 instead.
        if (_position >= failAfter)
        {
            throw new IOException("The device stopped answering.");
        }

        // Stops at whichever comes first: the caller's count, the end of the data or the failure
        // point.
        var n = Math.Min(count, Math.Min(data.Length, failAfter) - _position);
        Array.Copy(data, _position, buffer, offset, n);
        _position += n;
        return n;
    }

    public override void Flush()
    {
    }

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();

    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
}
