namespace Phalanx.Engine.Storage;

/// <summary>
/// Watches the writes of one data folder. Every file replacement passes through <see cref="Replacing"/>
/// after its new bytes are on disk and before the rename that makes them the file, so a test (or the
/// kill test's developer hook) can stop the program at an exact replacement. A failed write is logged
/// once until a write succeeds again, and <see cref="WriteFailed"/> tells the game so it can warn the player.
/// </summary>
public sealed class StorageMonitor
{
    private bool _failing;

    /// <summary>Raised with the target path before each replacement's rename.</summary>
    public event Action<string>? Replacing;

    /// <summary>Raised with the target path and the cause each time a write fails.</summary>
    public event Action<string, Exception>? WriteFailed;

    /// <summary>File replacements started so far (temporary file written, rename pending).</summary>
    public int ReplacementCount { get; private set; }

    /// <summary>Write failures so far.</summary>
    public int FailureCount { get; private set; }

    /// <summary>The log failed writes are reported to; the world sets its own.</summary>
    public Log? Log { get; set; }

    /// <summary>True when the last write of any file failed and no write succeeded since.</summary>
    public bool IsFailing => _failing;

    /// <summary>True when a write error is a problem of the disk or the folder (full, read-only, removed), not a bug.</summary>
    public static bool IsWriteFailure(Exception e) => e is IOException or UnauthorizedAccessException;

    internal void OnReplacing(string path)
    {
        ReplacementCount++;
        Replacing?.Invoke(path);
    }

    /// <summary>Reports a failed write: one error line until a write succeeds again.</summary>
    public void ReportFailure(string path, Exception e)
    {
        FailureCount++;
        if (!_failing)
        {
            _failing = true;
            Log?.Error($"Cannot write '{path}' ({e.Message}); the last good copy is kept and progress is not saved until writing works again.");
        }

        WriteFailed?.Invoke(path, e);
    }

    /// <summary>Reports a successful write, so the next failure is logged again.</summary>
    public void ReportSuccess(string path)
    {
        if (_failing)
        {
            _failing = false;
            Log?.Info($"'{path}' is written again.");
        }
    }
}
