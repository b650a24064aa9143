namespace Phalanx.Desktop;

/// <summary>
/// Checks a name given on the command line (<c>--scene</c>, <c>--preview-level</c>) against the files of its
/// content folder: only the name of a file directly in that folder is accepted, so nothing outside the
/// content folder can be named, and an unknown name is answered with the valid ones.
/// </summary>
internal static class ContentNames
{
    /// <summary>The names (file names without ".json") directly in <paramref name="folder"/> of the content root, sorted.</summary>
    public static IReadOnlyList<string> Valid(string contentRoot, string folder)
    {
        var dir = Path.Combine(contentRoot, folder);
        if (!Directory.Exists(dir))
        {
            return Array.Empty<string>();
        }

        return Directory.EnumerateFiles(dir, "*.json", SearchOption.TopDirectoryOnly)
            .Select(Path.GetFileNameWithoutExtension)
            .OfType<string>()
            .Order(StringComparer.Ordinal)
            .ToList();
    }

    /// <summary>Throws a <see cref="StartupException"/> (exit 2, the valid names listed) unless the name is one of the folder's.</summary>
    public static void Require(string contentRoot, string folder, string flag, string name)
    {
        var valid = Valid(contentRoot, folder);
        if (valid.Contains(name, StringComparer.Ordinal))
        {
            return;
        }

        var list = valid.Count == 0 ? "none" : string.Join(", ", valid);
        throw new StartupException($"{flag} '{name}' is not a file of content/{folder}. Valid names: {list}.", Program.ExitBadArguments);
    }

    /// <summary>The content folder of <c>--content</c>: it must exist and hold content.json (exit 2 otherwise).</summary>
    public static string RequireContentFolder(string path)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new StartupException($"--content '{path}' is not a usable path ({e.Message}).", Program.ExitBadArguments);
        }

        if (!File.Exists(Path.Combine(full, "content.json")))
        {
            throw new StartupException($"--content '{path}' is not a content folder (it has no content.json).", Program.ExitBadArguments);
        }

        return full;
    }
}
