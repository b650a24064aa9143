/*
 * Holds a recorded run in memory and turns it into line-based text and back. While recording, Add
 * takes one frame at a time and folds equal neighbours into a run, and Write puts out the header
 * lines, saved files, frames and outcome. Read checks that the file exists and is not too large,
 * then hands its text to Parse, which builds a new object line by line and throws
 * ReplayFormatException on a line it does not accept. Write and Parse must change together, since
 * Parse refuses a line kind it does not know.
 */
using System.Globalization;
using System.Text;

namespace Phalanx.Desktop.Replays;

/// <summary>
/// A recorded run as text: the seed, the content version, the clock's start, the launch options that shape
/// the game, the saves the data folder held at the start, the input of every frame (a run of equal frames
/// as one line and a count) and the outcome at the end.
/// </summary>
internal sealed class ReplayFile
{
    /// <summary>
    /// Parse compares the whole first line with this, number included, so changing it makes replays
    /// written before unreadable.
    /// </summary>
    public const string Magic = "phalanx-replay 1";
    public const long MaxFileBytes = 256L * 1024 * 1024;
    /// <summary>
    /// This is 2147483648, one more than an int can hold, so frame totals are kept as long. Parse
    /// tests it when it reads a repeat line.
    /// </summary>
    public const long MaxFrames = 1L << 31;
    /// <summary>
    /// ReplaySession leaves larger saves out of a recording, and Parse refuses a file line whose
    /// text is too long for this size.
    /// </summary>
    public const int MaxSavedFileBytes = 4 * 1024 * 1024;

    public int Seed { get; set; }

    public string ContentVersion { get; set; } = string.Empty;

    public DateTime StartUtc { get; set; }

    public int LocalOffsetMinutes { get; set; }

    public bool Dev { get; set; }

    public int? StartLevel { get; set; }

    public string? Survive { get; set; }

    /// <summary>The run had the developer's --perk-objects.</summary>
    public bool PerkObjects { get; set; }

    /// <summary>The run had the developer's --survive-stage N.</summary>
    public int? SurviveStage { get; set; }

    /// <summary>Files of the data folder at the start (preferences and saves), by name.</summary>
    public SortedDictionary<string, byte[]> Files { get; } = new(StringComparer.Ordinal);

    public List<(ReplayFrame Frame, int Count)> Runs { get; } = new();

    public string? Outcome { get; set; }

    /// <summary>
    /// Summed anew on each read, so it follows Add. The cast to long keeps several large runs from
    /// overflowing an int.
    /// </summary>
    public long FrameCount => Runs.Sum(r => (long)r.Count);

    /// <summary>
    /// Equality covers all the fields of a frame, Delta too, so frames with the same input but
    /// different lengths start separate runs. A count that has reached int.MaxValue also starts a
    /// new run instead of overflowing.
    /// </summary>
    public void Add(ReplayFrame frame)
    {
        if (Runs.Count > 0 && Runs[^1].Frame == frame && Runs[^1].Count < int.MaxValue)
        {
            Runs[^1] = (frame, Runs[^1].Count + 1);
        }
        else
        {
            Runs.Add((frame, 1));
        }
    }

    /// <summary>
    /// Lines end in a bare line feed and numbers use the invariant culture, so the text does not
    /// depend on platform or locale. An option that is unset gets no line, and Parse then leaves
    /// its property at the default.
    /// </summary>
    public string Write()
    {
        var text = new StringBuilder();
        text.Append(Magic).Append('\n');
        text.Append(CultureInfo.InvariantCulture, $"seed {Seed}\n");
        text.Append(CultureInfo.InvariantCulture, $"content {ContentVersion}\n");
        text.Append(CultureInfo.InvariantCulture, $"start {StartUtc.Ticks} {LocalOffsetMinutes}\n");
        if (Dev)
        {
            text.Append("dev\n");
        }

        if (StartLevel is { } level)
        {
            text.Append(CultureInfo.InvariantCulture, $"start-level {level}\n");
        }

        if (Survive is { } survive)
        {
            text.Append(CultureInfo.InvariantCulture, $"survive {survive}\n");
        }

        if (PerkObjects)
        {
            text.Append("perk-objects\n");
        }

        if (SurviveStage is { } stage)
        {
            text.Append(CultureInfo.InvariantCulture, $"survive-stage {stage}\n");
        }

        foreach (var (name, bytes) in Files)
        {
            text.Append(CultureInfo.InvariantCulture, $"file {name} {Convert.ToBase64String(bytes)}\n");
        }

        foreach (var (frame, count) in Runs)
        {
            text.Append("f ").Append(frame.Format()).Append('\n');
            // The f line itself stands for the first frame, so the r line holds only the extra
            // ones: a count of 5 is written as "r 4", and Parse adds 4 to the 1 it began with.
            if (count > 1)
            {
                text.Append(CultureInfo.InvariantCulture, $"r {count - 1}\n");
            }
        }

        if (Outcome is not null)
        {
            text.Append("end ").Append(Outcome).Append('\n');
        }

        return text.ToString();
    }

    public static ReplayFile Read(string path)
    {
        var info = new FileInfo(path);
        if (!info.Exists)
        {
            throw new ReplayFormatException($"{path}: no such replay file");
        }

        // Checked before the text is loaded, so an oversized file is refused without taking up
        // memory.
        if (info.Length > MaxFileBytes)
        {
            throw new ReplayFormatException($"{path}: {info.Length} bytes is larger than a replay may be ({MaxFileBytes})");
        }

        return Parse(path, File.ReadAllText(path));
    }

    /// <summary>Reads a replay; every refusal names the file, the line and what is wrong there.</summary>
    public static ReplayFile Parse(string path, string text)
    {
        var lines = text.Split('\n');
        if (lines.Length == 0 || lines[0].TrimEnd('\r') != Magic)
        {
            throw new ReplayFormatException($"{path}:1: not a replay file (it must start with '{Magic}')");
        }

        var replay = new ReplayFile();
        bool seed = false, content = false, start = false;
        long frames = 0;
        for (var n = 1; n < lines.Length; n++)
        {
            // Dropping the carriage return lets a file with Windows line endings read the same.
            // The empty string that Split leaves after the last line feed is skipped below.
            var line = lines[n].TrimEnd('\r');
            if (line.Length == 0)
            {
                continue;
            }

            string Fail(string what) => $"{path}:{n + 1}: {what}";
            var fields = line.Split(' ');
            // A known word whose values fail its when clause ends in the default case and is
            // refused like an unknown one. Header lines may come in any order, and a repeated one
            // replaces the earlier value.
            switch (fields[0])
            {
                case "seed" when fields.Length == 2 && int.TryParse(fields[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var s):
                    replay.Seed = s;
                    seed = true;
                    break;
                case "content" when fields.Length == 2 && fields[1].Length == 64 && fields[1].All(Uri.IsHexDigit):
                    replay.ContentVersion = fields[1];
                    content = true;
                    break;
                case "start" when fields.Length == 3
                    && long.TryParse(fields[1], NumberStyles.None, CultureInfo.InvariantCulture, out var ticks) && ticks <= DateTime.MaxValue.Ticks
                    && int.TryParse(fields[2], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var offset) && Math.Abs(offset) <= 14 * 60:
                    replay.StartUtc = new DateTime(ticks, DateTimeKind.Utc);
                    replay.LocalOffsetMinutes = offset;
                    start = true;
                    break;
                case "dev" when fields.Length == 1:
                    replay.Dev = true;
                    break;
                case "start-level" when fields.Length == 2 && int.TryParse(fields[1], NumberStyles.None, CultureInfo.InvariantCulture, out var level) && level >= 1:
                    replay.StartLevel = level;
                    break;
                case "perk-objects" when fields.Length == 1:
                    replay.PerkObjects = true;
                    break;
                case "survive-stage" when fields.Length == 2 && int.TryParse(fields[1], NumberStyles.None, CultureInfo.InvariantCulture, out var stage) && stage >= 1:
                    replay.SurviveStage = stage;
                    break;
                case "survive" when fields.Length == 2 && fields[1].Length is > 0 and <= 128 && fields[1].All(c => char.IsAsciiLetterOrDigit(c) || c == '_'):
                    replay.Survive = fields[1];
                    break;
                case "file" when fields.Length == 3:
                    // Only plain names: a replay never writes outside the data folder.
                    if (fields[1] != Path.GetFileName(fields[1]) || fields[1].StartsWith('.') || !(fields[1] == "prefs.json" || fields[1].EndsWith(".dat", StringComparison.Ordinal)))
                    {
                        throw new ReplayFormatException(Fail($"file name '{fields[1]}' is not a preferences or save file of the data folder"));
                    }

                    // Base64 takes four characters for three bytes: 4194304 bytes become 5592408
                    // characters, just within the limit of 5592409 computed here. The test comes
                    // before the buffer is allocated.
                    if (fields[2].Length > MaxSavedFileBytes * 4 / 3 + 4)
                    {
                        throw new ReplayFormatException(Fail($"file {fields[1]} is larger than a save may be"));
                    }

                    // Base64 decodes to fewer bytes than it has characters, so this buffer is
                    // large enough; the slice below cuts it to what was written.
                    var bytes = new byte[fields[2].Length];
                    if (!Convert.TryFromBase64String(fields[2], bytes, out var written))
                    {
                        throw new ReplayFormatException(Fail($"file {fields[1]}: the contents are not base64"));
                    }

                    replay.Files[fields[1]] = bytes[..written];
                    break;
                case "f":
                    var frame = ReplayFrame.TryParse(fields, 1, out var bad);
                    if (frame is null)
                    {
                        throw new ReplayFormatException(Fail($"frame {frames + 1}: bad {bad}"));
                    }

                    replay.Runs.Add((frame.Value, 1));
                    frames++;
                    break;
                case "r" when fields.Length == 2 && int.TryParse(fields[1], NumberStyles.None, CultureInfo.InvariantCulture, out var repeat) && repeat >= 1:
                    if (replay.Runs.Count == 0)
                    {
                        throw new ReplayFormatException(Fail("a repeat before any frame"));
                    }

                    // The subtraction keeps the first test itself from overflowing; frames is a
                    // long, so the second sum has room.
                    if (replay.Runs[^1].Count > int.MaxValue - repeat || frames + repeat > MaxFrames)
                    {
                        throw new ReplayFormatException(Fail($"more than {MaxFrames} frames"));
                    }

                    replay.Runs[^1] = (replay.Runs[^1].Frame, replay.Runs[^1].Count + repeat);
                    frames += repeat;
                    break;
                case "end" when fields.Length >= 2:
                    // Takes the rest of the line, not just fields[1], because an outcome contains
                    // spaces.
                    replay.Outcome = line["end ".Length..];
                    break;
                default:
                    throw new ReplayFormatException(Fail($"cannot read '{(line.Length > 40 ? line[..40] + "..." : line)}'"));
            }
        }

        if (!seed || !content || !start)
        {
            throw new ReplayFormatException($"{path}: the {(!seed ? "seed" : !content ? "content" : "start")} line is missing");
        }

        if (frames == 0)
        {
            throw new ReplayFormatException($"{path}: no frames");
        }

        return replay;
    }
}
