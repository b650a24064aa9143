/*
 * Writes a WAV header field by field and then zeroed samples, so that audio tests get clips of the
 * length they ask for.
 */
namespace Phalanx.Engine.Tests.Audio;

/// <summary>Writes silent 16-bit mono WAV files of a given length into a test content folder.</summary>
internal static class TestWav
{
    public static void Write(string root, string file, float seconds, int rate = 8000)
    {
        var path = Path.Combine(root, file);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var frames = (int)(seconds * rate);
        using var w = new BinaryWriter(File.Create(path));
        w.Write("RIFF"u8);
        w.Write(36 + frames * 2);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(rate);
        w.Write(rate * 2);
        w.Write((short)2);
        w.Write((short)16);
        // This extra chunk puts the first sample at byte 56 and not 44, so a reader has to walk
        // the chunks to find the data.
        w.Write("LIST"u8);
        w.Write(4);
        w.Write("INFO"u8);
        w.Write("data"u8);
        w.Write(frames * 2);
        w.Write(new byte[frames * 2]);
    }
}
