using Phalanx.Engine;
using Phalanx.Game.Levels.Authoring;
using Phalanx.Game.Levels.MapObjects;

namespace Phalanx.Game.Levels.Preview;

/// <summary>
/// Lists what a built level scene holds, for the overhead preview: every placed element that matters to
/// play (enemies by kind, pick-ups with their count, pillars and their chests, bunker, boss arena and its
/// boss, teleport, start), read from the scene the game built so the preview shows what will be played.
/// </summary>
public static class PreviewMarkers
{
    public static List<PreviewMarker> Collect(World world, LevelFile level)
    {
        var result = new List<PreviewMarker>();
        var cells = new List<TileParameters>();
        world.FindAll(cells);
        foreach (var cell in cells)
        {
            if (cell.Tile is not { } tile)
            {
                continue;
            }

            var position = cell.Transform.Position;
            switch (tile.Name)
            {
                case TileNames.Start:
                    result.Add(new PreviewMarker(PreviewMarker.START, position, 0, tile.Column, tile.Row));
                    break;
                case TileNames.Teleport:
                    result.Add(new PreviewMarker(PreviewMarker.TELEPORT, position, 0, tile.Column, tile.Row));
                    break;
                case TileNames.Bunker:
                    result.Add(new PreviewMarker(PreviewMarker.BUNKER, position, BunkerEnemies(level), tile.Column, tile.Row));
                    break;
                case TileNames.BossArena:
                    result.Add(new PreviewMarker(PreviewMarker.BOSS_ARENA, position, 0, tile.Column, tile.Row));
                    break;
                case TileNames.Enemy:
                    var kind = cell.GetString(LevelEnemySpawn.KIND_KEY) ?? "?";
                    result.Add(new PreviewMarker(PreviewMarker.EnemyKey(kind), position, 0, tile.Column, tile.Row));
                    break;
                case TileNames.Pillar:
                    result.Add(new PreviewMarker(PreviewMarker.PILLAR, position, 0, tile.Column, tile.Row));
                    if (cell.SceneObject.GetComponentInChildren<MapObjectChest>(includeInactive: true) is not null)
                    {
                        result.Add(new PreviewMarker(PreviewMarker.CHEST, position, 0, tile.Column, tile.Row));
                    }

                    break;
                default:
                    AddMapObject(cell, tile, position, result);
                    break;
            }
        }

        // The boss appears in its arena when the squad walks in.
        if (level.Boss is { Enemy.Length: > 0 })
        {
            foreach (var arena in result.FindAll(m => m.Key == PreviewMarker.BOSS_ARENA))
            {
                result.Add(arena with { Key = PreviewMarker.BOSS });
                break;
            }
        }

        return result;
    }

    // Pick-ups and chests are recognised by what they do, not by their tile's name.
    private static void AddMapObject(TileParameters cell, TileInfo tile, System.Numerics.Vector3 position, List<PreviewMarker> result)
    {
        var obj = cell.SceneObject;
        if (obj.GetComponent<MapObjectAddCharacter>() is { } add)
        {
            result.Add(new PreviewMarker(PreviewMarker.ADD_CHARACTER, position, add.Count, tile.Column, tile.Row));
        }
        else if (obj.GetComponent<MapObjectMergeCharacters>() is not null)
        {
            result.Add(new PreviewMarker(PreviewMarker.MERGE_CHARACTERS, position, 0, tile.Column, tile.Row));
        }
        else if (obj.GetComponentInChildren<MapObjectChest>(includeInactive: true) is not null)
        {
            result.Add(new PreviewMarker(PreviewMarker.CHEST, position, 0, tile.Column, tile.Row));
        }
    }

    private static int BunkerEnemies(LevelFile level)
    {
        var total = 0;
        foreach (var wave in level.Bunker?.Waves ?? [])
        {
            foreach (var entry in wave.Enemies)
            {
                total += entry.Count;
            }
        }

        return total;
    }
}
