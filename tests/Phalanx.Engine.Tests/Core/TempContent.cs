/*
 * Gives a test its own folder under the system temp path, named by a new GUID, fills it with JSON
 * content and opens a headless host on it. Dispose the host first, then this object.
 */
namespace Phalanx.Engine.Tests.Core;

/// <summary>A throw-away content folder with the files a test writes into it.</summary>
public sealed class TempContent : IDisposable
{
    public TempContent()
    {
        Root = Path.Combine(Path.GetTempPath(), "phalanx-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        File.WriteAllText(Path.Combine(Root, "content.json"), "{}");
    }

    public string Root { get; }

    public TempContent With(string resourcePath, string json)
    {
        var file = Path.Combine(Root, resourcePath + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, json);
        return this;
    }

    /// <summary>
    /// Registering this assembly lets templates name components declared in the tests, such as
    /// Stats.
    /// </summary>
    public Hosting.HeadlessHost Host(string? dataFolder = null) => new(new WorldOptions
    {
        Seed = 1,
        ContentRoot = Root,
        DataFolder = dataFolder,
        ComponentAssemblies = new[] { typeof(TempContent).Assembly },
    });

    public void Dispose()
    {
        // Clean-up is best effort: an I/O error leaves the folder behind instead of failing the
        // test.
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
