using Phalanx.Engine;
using Phalanx.Engine.Content;
using Phalanx.Game.Enemies;

namespace Phalanx.Game.Levels.Authoring;

/// <summary>
/// An enemy cell of a level file: when the level is built, the enemy of the cell's "enemy" kind stands
/// here, in the cell's "group" (no group: awake from the start).
/// </summary>
public sealed class LevelEnemySpawn : Component
{
    public const string KIND_KEY = "enemy";
    public const string GROUP_KEY = "group";

    public EnemyBase? Enemy { get; private set; }

    protected override void OnCreated()
    {
        var parameters = GetComponent<TileParameters>();
        var kind = parameters?.GetString(KIND_KEY);
        if (kind is null)
        {
            World.Log.Warning($"{Name}: an enemy cell names no \"{KIND_KEY}\"; nothing is placed.");
            return;
        }

        var kinds = World.Content.LoadSettings<LevelEnemyKinds>(LevelEnemyKinds.RESOURCE_PATH);
        if (!kinds.Kinds.TryGetValue(kind, out var template))
        {
            throw new ContentException(LevelEnemyKinds.RESOURCE_PATH, "kinds", $"has no enemy kind '{kind}'");
        }

        // A sibling of the cell, so the enemy belongs to the level scene and is not moved with the marker.
        var parent = Transform.Parent?.SceneObject;
        var enemy = World.Instantiate(template, Transform.Position, Transform.Rotation, parent);
        Enemy = enemy.GetComponent<EnemyBase>();
        if (Enemy is not null && parameters!.TryGetInt(GROUP_KEY, out var group))
        {
            Enemy.GroupIndex = group;
        }
    }
}
