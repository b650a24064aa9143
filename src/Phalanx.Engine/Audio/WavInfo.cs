/*
 * Works out how long a PCM WAV clip lasts from its chunk headers, without reading the samples. The
 * path overload opens the file and hands it to the stream overload, which checks the RIFF/WAVE
 * header and then walks the chunks until it meets the data chunk. Frames and Duration are computed
 * on demand from the stored values. Content it refuses ends in an InvalidDataException that starts
 * with the display text.
 */
using System.Buffers.Binary;

namespace Phalanx.Engine.Audio;

/// <summary>
/// The format and length of a PCM WAV file, read from its header. The audio system needs each clip's
/// length to know when a voice is free again without asking the device.
/// </summary>
public readonly record struct WavInfo(int SampleRate, int Channels, int BitsPerSample, int DataBytes)
{
    /// <summary>
    /// A frame holds one sample per channel: 16-bit stereo takes 2 * 16 / 8 = 4 bytes, so 176400
    /// bytes make 44100 frames. The minimum of 1 keeps a default value from dividing by zero.
    /// </summary>
    public int Frames => DataBytes / Math.Max(1, Channels * BitsPerSample / 8);

    public float Duration => SampleRate <= 0 ? 0f : (float)Frames / SampleRate;

    public static WavInfo Read(string path)
    {
        using var stream = File.OpenRead(path);
        return Read(stream, path);
    }

    /// <summary>Walks the RIFF chunks; refuses anything but uncompressed 8- or 16-bit PCM.</summary>
    public static WavInfo Read(Stream stream, string display)
    {
        Span<byte> header = stackalloc byte[12];
        if (stream.ReadAtLeast(header, 12, throwOnEndOfStream: false) < 12 || !header[..4].SequenceEqual("RIFF"u8) || !header[8..12].SequenceEqual("WAVE"u8))
        {
            throw new InvalidDataException($"{display} is not a WAV file");
        }

        int rate = 0, channels = 0, bits = 0;
        var haveFormat = false;
        Span<byte> chunk = stackalloc byte[8];
        Span<byte> format = stackalloc byte[16];
        while (stream.ReadAtLeast(chunk, 8, throwOnEndOfStream: false) == 8)
        {
            var size = BinaryPrimitives.ReadInt32LittleEndian(chunk[4..]);
            // A stored size above int.MaxValue reads as negative; leaving the loop ends in the
            // exception at the bottom instead of seeking backwards.
            if (size < 0)
            {
                break;
            }

            if (chunk[..4].SequenceEqual("fmt "u8))
            {
                if (size < 16 || stream.ReadAtLeast(format, 16, throwOnEndOfStream: false) < 16)
                {
                    throw new InvalidDataException($"{display}: the format chunk is too short");
                }

                if (BinaryPrimitives.ReadInt16LittleEndian(format) != 1)
                {
                    throw new InvalidDataException($"{display}: only uncompressed PCM is supported");
                }

                channels = BinaryPrimitives.ReadInt16LittleEndian(format[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(format[4..]);
                bits = BinaryPrimitives.ReadInt16LittleEndian(format[14..]);
                haveFormat = true;
                // The first 16 bytes are already read, and chunks are padded to an even length: a
                // size of 18 skips 2 more bytes, 19 skips 4. The stream must be seekable.
                stream.Seek(size - 16 + (size & 1), SeekOrigin.Current);
            }
            else if (chunk[..4].SequenceEqual("data"u8))
            {
                if (!haveFormat)
                {
                    throw new InvalidDataException($"{display}: the data comes before the format");
                }

                if (channels is < 1 or > 2 || bits is not (8 or 16) || rate is < 4000 or > 96000)
                {
                    throw new InvalidDataException($"{display}: {channels} channel(s), {bits} bits, {rate} Hz is not supported");
                }

                return new WavInfo(rate, channels, bits, size);
            }
            else
            {
                stream.Seek(size + (size & 1), SeekOrigin.Current);
            }
        }

        throw new InvalidDataException($"{display} has no sample data");
    }
}
