using Phalanx.Engine;
using Phalanx.Engine.Audio;
using Phalanx.Engine.Content;
using Phalanx.Engine.Navigation;
using Phalanx.Engine.Scenes;
using Phalanx.Engine.Ui;
using Phalanx.Game.Core.Persistence;
using Phalanx.Game.Enemies;
using Phalanx.Game.Levels.Authoring;
using Phalanx.Game.Levels.MapObjects;
using Phalanx.Game.Squad.Combat;
using Phalanx.Game.UI.Texts;

namespace Phalanx.Game;

/// <summary>
/// Turns a bare world into the game's world: engine systems, saved values, scene sources. The desktop
/// host, the headless runs and the level-scale tests all start the game through here.
/// </summary>
public static class GameSetup
{
    /// <summary>Installs what the game needs; call once, before the first frame.</summary>
    public static void Install(World world)
    {
        UiSystem.Install(world);
        NavigationSystem.Install(world);
        AudioSystem.Install(world);
        CombatLayers.Define(world);
        EnemyLayers.Define(world);
        MapObjectLayers.Define(world);
        Saves.Initialize(world);
        GameLanguage.Install(world);
        world.Scenes.AddSource(new ContentSceneSource(world));
        world.Scenes.AddSource(new LevelSceneSource(world));
    }

    /// <summary>Loads the start scene; its consent gate loads the main scene, whose managers run the start-up sequence.</summary>
    public static SceneOperation Start(World world) => world.Scenes.Load(GameInfo.StartScene, SceneLoadMode.Single);
}
