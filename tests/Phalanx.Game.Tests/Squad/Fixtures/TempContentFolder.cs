/*
 * Pairs a temporary folder with a ContentStore rooted in it, so that JSON passed to Write can be
 * loaded through Store by the same resource path.
 */
using Phalanx.Engine.Content;
using Phalanx.Game.Tests.Core.Fixtures;

namespace Phalanx.Game.Tests.Squad.Fixtures;

/// <summary>A throw-away content folder for files a test writes itself.</summary>
public sealed class TempContentFolder : IDisposable
{
    private readonly TempFolder _folder = new();

    public TempContentFolder() => Store = new ContentStore(_folder.Path);

    public ContentStore Store { get; }

    public void Write(string resourcePath, string json)
    {
        var file = _folder.File(resourcePath + ".json");
        // A resource path may contain folders, and WriteAllText fails if they do not exist.
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, json);
    }

    public void Dispose() => _folder.Dispose();
}
