/*
 * Passes reads and seeks through to a source stream while holding them to a window of _limit bytes
 * that begins where the source stood at construction. Positions and Length are the source's own
 * absolute offsets, not offsets into the window. Read charges the bytes it gets to _read, and Seek
 * recomputes that count from the new position. Exceptions from the source are kept in
 * SourceFailure and rethrown, whereas a broken budget raises NrbfFormatException and leaves
 * SourceFailure alone.
 */
namespace Phalanx.Engine.Storage.Nrbf;

/// <summary>
/// A read-only view of the source stream that refuses to read past a byte budget and remembers a
/// failure of the source itself, so the reader can tell a broken disk from a broken payload.
/// </summary>
internal sealed class NrbfBoundedStream : Stream
{
    private readonly Stream _source;
    private readonly long _limit;
    private readonly long _start;
    private long _read;

    public NrbfBoundedStream(Stream source, long limit)
    {
        _source = source;
        _limit = limit;
        _start = source.CanSeek ? source.Position : 0;
    }

    public Exception? SourceFailure { get; private set; }

    public override bool CanRead => true;

    public override bool CanSeek => _source.CanSeek;

    public override bool CanWrite => false;

    /// <summary>The decoder compares declared sizes with what is left, so the budget counts as the end.</summary>
    public override long Length
    {
        get
        {
            try
            {
                // With a start of 100, a limit of 500 and a source of 1000 bytes this gives 600,
                // an absolute end rather than a count.
                return Math.Min(_source.Length, _start + _limit);
            }
            catch (Exception ex)
            {
                SourceFailure = ex;
                throw;
            }
        }
    }

    public override long Position
    {
        get
        {
            try
            {
                return _source.Position;
            }
            catch (Exception ex)
            {
                SourceFailure = ex;
                throw;
            }
        }

        set => Seek(value, SeekOrigin.Begin);
    }

    public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

    public override int Read(Span<byte> buffer)
    {
        // An empty request must return before the budget check, or it would probe the source and
        // could throw although nothing was asked for.
        if (buffer.IsEmpty)
        {
            return 0;
        }

        var remaining = _limit - _read;
        if (remaining <= 0)
        {
            // With the budget spent, trying one more byte tells a payload that ends exactly at the
            // limit, which reads as a normal end, from one that goes on.
            Span<byte> probe = stackalloc byte[1];
            if (ReadSource(probe) == 0)
            {
                return 0;
            }

            throw new NrbfFormatException($"The payload is longer than the limit of {_limit} bytes.");
        }

        var count = ReadSource(buffer[..(int)Math.Min(buffer.Length, remaining)]);
        // Charges what the source delivered, which may be less than was requested.
        _read += count;
        return count;
    }

    public override long Seek(long offset, SeekOrigin origin)
    {
        var target = origin switch
        {
            SeekOrigin.Begin => offset,
            SeekOrigin.Current => Position + offset,
            _ => Length + offset,
        };
        // The end of the window itself is a valid target; only positions beyond it are refused.
        if (target < _start || target > _start + _limit)
        {
            throw new NrbfFormatException("The payload asked to seek outside itself.");
        }

        long position;
        try
        {
            position = _source.Seek(target, SeekOrigin.Begin);
        }
        catch (Exception ex)
        {
            SourceFailure = ex;
            throw;
        }

        // Seeking back returns budget, so rereading the same bytes is not charged twice.
        _read = position - _start;
        return position;
    }

    public override void Flush()
    {
    }

    public override void SetLength(long value) => throw new NotSupportedException();

    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    private int ReadSource(Span<byte> buffer)
    {
        try
        {
            return _source.Read(buffer);
        }
        catch (Exception ex)
        {
            SourceFailure = ex;
            throw;
        }
    }
}
