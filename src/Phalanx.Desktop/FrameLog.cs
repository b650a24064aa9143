using System.Globalization;

namespace Phalanx.Desktop;

/// <summary>
/// Every frame's time and the world's object count, written as CSV when the run ends (<c>--frame-log PATH</c>):
/// a level start shows as the frames where the object count jumps, with their times beside them.
/// </summary>
internal sealed class FrameLog
{
    private readonly List<(double Milliseconds, int Objects)> _frames = new(4096);

    public int Count => _frames.Count;

    public void Add(double milliseconds, int objects) => _frames.Add((milliseconds, objects));

    public void Write(string path)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        using var writer = new StreamWriter(full);
        writer.WriteLine("frame,ms,objects");
        for (var i = 0; i < _frames.Count; i++)
        {
            var (ms, objects) = _frames[i];
            writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{i + 1},{ms:F3},{objects}"));
        }
    }
}
