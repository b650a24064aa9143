namespace Phalanx.Desktop.Rendering;

/// <summary>
/// Where a texture named by a content path lives, and every texture file of a content folder: the texture cache
/// uploads the whole list ahead and finds a named texture by the same file.
/// </summary>
internal static class TextureFiles
{
    /// <summary>Tried in this order after a path: as written first, then with each image extension.</summary>
    public static readonly string[] Extensions = ["", ".png", ".jpg", ".jpeg", ".bmp", ".tga"];

    /// <summary>
    /// The full path of the file a content path names, or null when there is none. A path that leads out of the
    /// content folder (<c>..</c>, a rooted path) names nothing.
    /// </summary>
    public static string? Resolve(string contentRoot, string path)
    {
        var root = RootWithSeparator(contentRoot);
        foreach (var ext in Extensions)
        {
            var file = Path.GetFullPath(Path.Combine(root, path + ext));
            if (file.StartsWith(root, StringComparison.Ordinal) && File.Exists(file))
            {
                return file;
            }
        }

        return null;
    }

    /// <summary>Every image file under the content folder (full paths, in ordinal order so runs upload alike).</summary>
    public static List<string> Under(string contentRoot)
    {
        var files = new List<string>();
        if (!Directory.Exists(contentRoot))
        {
            return files;
        }

        foreach (var file in Directory.EnumerateFiles(Path.GetFullPath(contentRoot), "*", SearchOption.AllDirectories))
        {
            var ext = Path.GetExtension(file);
            if (ext.Length > 0 && Array.IndexOf(Extensions, ext.ToLowerInvariant()) > 0)
            {
                files.Add(file);
            }
        }

        files.Sort(StringComparer.Ordinal);
        return files;
    }

    // "content" and "content-old" share a prefix; only a path inside the folder itself may pass.
    private static string RootWithSeparator(string contentRoot)
    {
        var root = Path.GetFullPath(contentRoot);
        return root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
    }
}
