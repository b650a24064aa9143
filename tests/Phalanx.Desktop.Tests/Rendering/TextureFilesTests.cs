/*
 * Checks both halves of TextureFiles: Under, which lists the image files below a root, and
 * Resolve, which turns a content path into a full file path or null. One test runs over the
 * repository's own content, the others over small trees that Write builds in a temporary folder.
 * The test framework makes a new instance for each case, so each case starts with an empty folder
 * and Dispose removes it afterwards.
 */
using Phalanx.Desktop.Rendering;

namespace Phalanx.Desktop.Tests.Rendering;

/// <summary>
/// The texture cache uploads the content folder's image files ahead and finds a named texture by the same file,
/// so a texture the game names must resolve to an entry of the upload list.
/// </summary>
public sealed class TextureFilesTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("phalanx-textures-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Every_shipped_image_is_in_the_upload_list_and_is_what_its_content_path_resolves_to()
    {
        var root = TestContent.Root;
        var files = TextureFiles.Under(root);
        // A known image must be present, because with an empty list the loop below would pass
        // without checking anything.
        Assert.Contains(files, f => f.EndsWith("coin.png", StringComparison.Ordinal));
        foreach (var file in files)
        {
            var relative = Path.GetRelativePath(root, file);
            // Drops the extension and uses forward slashes, the form in which content is named.
            // Two images in one folder that differ only in extension would share a path, and one
            // of them would fail here.
            var path = Path.ChangeExtension(relative, null).Replace(Path.DirectorySeparatorChar, '/');
            Assert.Equal(file, TextureFiles.Resolve(root, path));
        }
    }

    [Fact]
    public void The_list_holds_image_files_only_in_ordinal_order()
    {
        var content = Path.Combine(_folder, "content");
        Write(content, "UI/b.png");
        Write(content, "UI/a.jpg");
        Write(content, "FX/spark.tga");
        Write(content, "UI/Screens/Main.json");
        Write(content, "UI/readme");

        var names = TextureFiles.Under(content).Select(f => Path.GetRelativePath(content, f).Replace(Path.DirectorySeparatorChar, '/'));

        Assert.Equal(["FX/spark.tga", "UI/a.jpg", "UI/b.png"], names);
        // A root that does not exist gives an empty list, not an exception.
        Assert.Empty(TextureFiles.Under(Path.Combine(_folder, "missing")));
    }

    [Theory]
    [InlineData("UI/icon", "content/UI/icon.png")]
    [InlineData("UI/icon.png", "content/UI/icon.png")]
    [InlineData("UI/none", null)]
    [InlineData("../content-old/secret", null)]
    [InlineData("../outside", null)]
    public void A_content_path_resolves_inside_the_content_folder_only(string path, string? expected)
    {
        var content = Path.Combine(_folder, "content");
        Write(content, "UI/icon.png");
        // The sibling's name begins with "content", so comparing bare path prefixes without a
        // closing separator would wrongly take it as inside.
        Write(Path.Combine(_folder, "content-old"), "secret.png");
        Write(_folder, "outside.png");

        var file = TextureFiles.Resolve(content, path);

        Assert.Equal(expected is null ? null : Path.GetFullPath(Path.Combine(_folder, expected)), file);
    }

    private static void Write(string root, string relative)
    {
        var file = Path.Combine(root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, [0]);
    }
}
