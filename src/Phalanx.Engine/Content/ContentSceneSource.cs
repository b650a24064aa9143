namespace Phalanx.Engine.Content;

/// <summary>Scenes described by files under content/scenes/ ({ "objects": [ ... ] }).</summary>
public sealed class ContentSceneSource : Scenes.ISceneSource
{
    public const string Folder = "scenes";
    private readonly World _world;

    public ContentSceneSource(World world) => _world = world;

    public bool CanBuild(string sceneName) => _world.Content.Root is not null && _world.Content.Exists($"{Folder}/{sceneName}");

    /// <summary>
    /// Reads a scene file as a build would, without building anything: a broken file fails here, and the
    /// templates and settings it names are loaded into the store's caches on the way, so the build itself
    /// (the main scene's first frame) does not stop to read them.
    /// </summary>
    public static void Check(ContentStore store, string sceneName)
    {
        var path = $"{Folder}/{sceneName}";
        TemplateParser.ParseScene(store, store.Display(path), store.ReadText(path));
    }

    public void Build(Scenes.Scene scene)
    {
        var path = $"{Folder}/{scene.Name}";
        var display = _world.Content.Display(path);
        var nodes = TemplateParser.ParseScene(_world.Content, display, _world.Content.ReadText(path));
        TemplateInstantiator.BuildScene(_world, nodes, display);
    }
}
