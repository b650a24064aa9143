using Phalanx.Engine;
using Phalanx.Game.Core;
using Phalanx.Game.Levels.Authoring;

namespace Phalanx.Game.Levels.Lifecycle;

/// <summary>
/// Makes level objects for the level progression (the level class of each level kind) and answers the
/// start-up's request for the level of the current campaign position, which it creates and loads.
/// </summary>
public sealed class LevelCreator : Component, IGameCreator
{
    /// <summary>Creates the level of the current campaign position and loads it with its location.</summary>
    public void CreateLocationLevel(bool instantStart)
    {
        if (Levels() is not { } levels)
        {
            return;
        }

        levels.CreateLocationLevel();
        levels.CurrentLevelObject?.GetComponent<Level>()?.LoadLevel(levels.CurrentLocationInfo, instantStart);
    }

    void IGameCreator.CreateSurviveLevel(LevelFile template) => CreateSurviveLevel(template);

    /// <summary>Creates a survive level and loads it with its own colours and enemy strength; it starts at once.</summary>
    public LevelSurvive? CreateSurviveLevel(LevelFile template)
    {
        if (Levels() is not { } levels)
        {
            return null;
        }

        levels.CreateLevel(template);
        if (levels.CurrentLevelObject?.GetComponent<LevelSurvive>() is not { } level)
        {
            return null;
        }

        level.LoadLevel(new LocationInfo(level.ColorSettings, level.EnemyHpMultiplier), true);
        return level;
    }

    /// <summary>The level object of a level file: the class of its kind, named and configured by the file.</summary>
    public SceneObject CreateLevelObject(LevelFile template)
    {
        var obj = World.CreateObject(template.SceneName);
        Level level = template.Type switch
        {
            LevelType.General => obj.AddComponent<LevelGeneral>(),
            LevelType.GeneralBoss => obj.AddComponent<LevelGeneralBoss>(),
            LevelType.GeneralSurvive => obj.AddComponent<LevelGeneralSurvive>(),
            LevelType.GeneralBonus => obj.AddComponent<LevelBonus>(),
            LevelType.Survive => obj.AddComponent<LevelSurvive>(),
            _ => throw new InvalidOperationException($"Level {template.SceneName}: no level class for kind {template.Type}."),
        };
        level.SetSceneNameEditor(template.SceneName);
        level.ConfigureFrom(template);

        return obj;
    }

    protected override void OnCreated() => Hook();

    protected override void OnBecameActive() => Hook();

    private void Hook() => Levels();

    private LevelsController? Levels()
    {
        // The progression may be created after this component; the factory is set when first needed too.
        var levels = LevelsController.Instance;
        if (levels is not null)
        {
            levels.LevelFactory ??= CreateLevelObject;
        }

        return levels;
    }
}
