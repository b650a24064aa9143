using System.Globalization;

namespace Phalanx.Desktop;

/// <summary>
/// Every frame's time, the world's object count and what the game was doing (<see cref="FramePhases"/>),
/// written as CSV when the run ends (<c>--frame-log PATH</c>): a level start shows as the frames where the
/// object count jumps, a boss fight or a survive stage by its phase.
/// </summary>
internal sealed class FrameLog
{
    private readonly List<(double Milliseconds, int Objects, string Phase)> _frames = new(4096);

    public int Count => _frames.Count;

    public void Add(double milliseconds, int objects, string phase) => _frames.Add((milliseconds, objects, phase));

    public void Write(string path)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        using var writer = new StreamWriter(full);
        writer.WriteLine("frame,ms,objects,phase");
        for (var i = 0; i < _frames.Count; i++)
        {
            var (ms, objects, phase) = _frames[i];
            writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{i + 1},{ms:F3},{objects},{phase}"));
        }
    }
}
