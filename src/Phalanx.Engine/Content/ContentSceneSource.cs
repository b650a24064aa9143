namespace Phalanx.Engine.Content;

/// <summary>Scenes described by files under content/scenes/ ({ "objects": [ ... ] }).</summary>
public sealed class ContentSceneSource : Scenes.ISceneSource
{
    public const string Folder = "scenes";
    private readonly World _world;

    public ContentSceneSource(World world) => _world = world;

    public bool CanBuild(string sceneName) => _world.Content.Root is not null && _world.Content.Exists($"{Folder}/{sceneName}");

    public void Build(Scenes.Scene scene)
    {
        var path = $"{Folder}/{scene.Name}";
        var display = _world.Content.Display(path);
        var nodes = TemplateParser.ParseScene(_world.Content, display, _world.Content.ReadText(path));
        TemplateInstantiator.BuildScene(_world, nodes, display);
    }
}
