namespace Phalanx.Engine.Storage;

/// <summary>
/// Replaces a file so that a crash at any moment leaves either the old or the new content: the bytes go
/// to a temporary file beside it, are flushed to the disk, and the temporary file is renamed over the old.
/// </summary>
public static class AtomicFile
{
    /// <summary>Ending of the temporary files; <see cref="RemoveLeftovers"/> deletes the ones a kill left.</summary>
    public const string TempSuffix = ".tmp";

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes, StorageMonitor? monitor = null)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(dir);
        var temp = TempPath(full);
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.WriteThrough))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            monitor?.OnReplacing(full);
            File.Move(temp, full, overwrite: true);
        }
        catch (Exception e) when (StorageMonitor.IsWriteFailure(e))
        {
            // A failed write leaves no temporary file behind; anything else (a kill) is cleaned at the next start.
            TryDelete(temp);
            throw;
        }
    }

    public static void WriteAllText(string path, string text, StorageMonitor? monitor = null) =>
        WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(text), monitor);

    /// <summary>The temporary file a replacement of <paramref name="path"/> writes first.</summary>
    public static string TempPath(string path)
    {
        var full = Path.GetFullPath(path);
        return Path.Combine(Path.GetDirectoryName(full)!, $".{Path.GetFileName(full)}.{Environment.ProcessId}{TempSuffix}");
    }

    /// <summary>
    /// Deletes the temporary files of replacements that never finished (the program was killed between
    /// writing and renaming). Run at start-up, before anything writes. Returns how many were removed.
    /// </summary>
    public static int RemoveLeftovers(string folder, Log log)
    {
        if (!Directory.Exists(folder))
        {
            return 0;
        }

        var removed = 0;
        foreach (var file in Directory.EnumerateFiles(folder, "." + "*" + TempSuffix, SearchOption.TopDirectoryOnly))
        {
            try
            {
                File.Delete(file);
                removed++;
            }
            catch (Exception e) when (StorageMonitor.IsWriteFailure(e))
            {
                log.Warning($"Leftover temporary file '{file}' cannot be removed ({e.Message}).");
            }
        }

        if (removed > 0)
        {
            log.Info($"Removed {removed} temporary file(s) left by an interrupted save in '{folder}'.");
        }

        return removed;
    }

    /// <summary>Moves a damaged file aside under a name that says so and returns the new path.</summary>
    public static string KeepAside(string path, IClock clock)
    {
        var aside = AsideName(path, clock);
        File.Move(path, aside);
        return aside;
    }

    /// <summary>Copies a file aside under a name that says it is damaged (the original stays) and returns the copy's path.</summary>
    public static string CopyAside(string path, IClock clock)
    {
        var aside = AsideName(path, clock);
        File.Copy(path, aside);
        return aside;
    }

    private static string AsideName(string path, IClock clock)
    {
        var aside = $"{path}.broken-{clock.UtcNow:yyyyMMdd-HHmmss}";
        for (var i = 1; File.Exists(aside); i++)
        {
            aside = $"{path}.broken-{clock.UtcNow:yyyyMMdd-HHmmss}-{i}";
        }

        return aside;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
