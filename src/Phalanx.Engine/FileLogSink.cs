namespace Phalanx.Engine;

/// <summary>Appends log lines to a file, flushing each line so a crash keeps the tail.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter _writer;
    private readonly IClock _clock;

    public FileLogSink(string path, IClock clock)
    {
        _clock = clock;
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        _writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
    }

    private bool _broken;

    /// <summary>Writes one line; once the disk refuses (full, removed) the file is left alone and the other sinks carry on.</summary>
    public void Write(LogLevel level, string message)
    {
        if (_broken)
        {
            return;
        }

        try
        {
            _writer.WriteLine($"{_clock.UtcNow:yyyy-MM-dd HH:mm:ss.fff} {level,-7} {message}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _broken = true;
        }
    }

    public void Dispose()
    {
        try
        {
            _writer.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
