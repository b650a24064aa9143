using Phalanx.Engine.Scenes;

namespace Phalanx.Game.Tests.Core.Fixtures;

/// <summary>Scenes built by code: each name maps to a builder that creates the scene's objects.</summary>
public sealed class TestScenes : ISceneSource
{
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);

    public TestScenes Add(string name, Action<Scene>? build = null)
    {
        _builders[name] = build ?? (static scene => scene.World.CreateObject(scene.Name + "Root"));
        return this;
    }

    public bool CanBuild(string sceneName) => _builders.ContainsKey(sceneName);

    public void Build(Scene scene) => _builders[scene.Name](scene);
}
