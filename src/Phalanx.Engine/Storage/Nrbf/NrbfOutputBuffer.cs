using System.Buffers;
using System.Buffers.Binary;
using System.Text;

namespace Phalanx.Engine.Storage.Nrbf;

/// <summary>
/// Collects a whole payload in memory, little-endian, so the target stream receives it in one write,
/// and receives nothing at all when a value turns out to be unwritable halfway through.
/// </summary>
internal sealed class NrbfOutputBuffer
{
    // Lone surrogates cannot be stored faithfully; failing beats writing a replacement character.
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly ArrayBufferWriter<byte> _buffer = new(4096);

    public ReadOnlySpan<byte> WrittenSpan => _buffer.WrittenSpan;

    public void Write(byte value)
    {
        _buffer.GetSpan(1)[0] = value;
        _buffer.Advance(1);
    }

    public void Write(bool value) => Write(value ? (byte)1 : (byte)0);

    public void Write(sbyte value) => Write(unchecked((byte)value));

    public void Write(short value)
    {
        BinaryPrimitives.WriteInt16LittleEndian(_buffer.GetSpan(2), value);
        _buffer.Advance(2);
    }

    public void Write(ushort value)
    {
        BinaryPrimitives.WriteUInt16LittleEndian(_buffer.GetSpan(2), value);
        _buffer.Advance(2);
    }

    public void Write(int value)
    {
        BinaryPrimitives.WriteInt32LittleEndian(_buffer.GetSpan(4), value);
        _buffer.Advance(4);
    }

    public void Write(uint value)
    {
        BinaryPrimitives.WriteUInt32LittleEndian(_buffer.GetSpan(4), value);
        _buffer.Advance(4);
    }

    public void Write(long value)
    {
        BinaryPrimitives.WriteInt64LittleEndian(_buffer.GetSpan(8), value);
        _buffer.Advance(8);
    }

    public void Write(ulong value)
    {
        BinaryPrimitives.WriteUInt64LittleEndian(_buffer.GetSpan(8), value);
        _buffer.Advance(8);
    }

    public void Write(float value)
    {
        BinaryPrimitives.WriteSingleLittleEndian(_buffer.GetSpan(4), value);
        _buffer.Advance(4);
    }

    public void Write(double value)
    {
        BinaryPrimitives.WriteDoubleLittleEndian(_buffer.GetSpan(8), value);
        _buffer.Advance(8);
    }

    public void Write(ReadOnlySpan<byte> bytes)
    {
        bytes.CopyTo(_buffer.GetSpan(bytes.Length));
        _buffer.Advance(bytes.Length);
    }

    /// <summary>A char is its UTF-8 bytes, with no length prefix.</summary>
    public void Write(char value)
    {
        ReadOnlySpan<char> chars = [value];
        _buffer.Advance(StrictUtf8.GetBytes(chars, _buffer.GetSpan(4)));
    }

    /// <summary>A length-prefixed string: the UTF-8 byte count as a 7-bit encoded integer, then the bytes.</summary>
    public void Write(string value)
    {
        var count = StrictUtf8.GetByteCount(value);
        var length = (uint)count;
        while (length >= 0x80)
        {
            Write((byte)(length | 0x80));
            length >>= 7;
        }

        Write((byte)length);
        _buffer.Advance(StrictUtf8.GetBytes(value, _buffer.GetSpan(count)));
    }
}
