using System.Numerics;
using Phalanx.Engine;
using Phalanx.Engine.Content;

namespace Phalanx.Game.Levels.Authoring;

/// <summary>
/// Pairs a tile map with the element templates of its tile names and places them: each painted cell
/// gets its element (and a floor tile beneath when the item asks for one) at the cell's centre, offset
/// by <see cref="Anchor"/>. Element templates are authored for a one-metre cell and scaled by the cell size.
/// </summary>
public sealed class LevelCreaterFromTilemap : Component
{
    private TileMap _tilemap = new(0, 0);

    [Tunable]
    private List<MapItem> _mapItems = new();

    [Tunable]
    private Vector3 _anchor;

    public TileMap Tilemap
    {
        get => _tilemap;
        set => _tilemap = value;
    }

    public List<MapItem> MapItems
    {
        get => _mapItems;
        set => _mapItems = value;
    }

    public Vector3 Anchor
    {
        get => _anchor;
        set => _anchor = value;
    }

    /// <summary>Where created elements are put; this object when unset.</summary>
    public SceneObject? Parent { get; set; }

    public float CellSize { get; set; } = 1f;

    /// <summary>Laid under cells whose item asks for floor.</summary>
    public Template? FloorElement { get; set; }

    public List<TileInfo> GetActiveTiles() => _tilemap.GetActiveTiles();

    /// <summary>The element of the first item with the tile name; a name with no item is an error.</summary>
    public Template? GetMapObjectByName(string name)
    {
        foreach (var item in _mapItems)
        {
            if (item.Name == name)
            {
                return item.Element;
            }
        }

        throw new KeyNotFoundException($"No map item is named '{name}'.");
    }

    public Vector3 CellCenter(TileInfo tile) =>
        _anchor + new Vector3((tile.Column + 0.5f) * CellSize, tile.Position.Y, (tile.Row + 0.5f) * CellSize);

    /// <summary>Creates every painted cell's element; <paramref name="onCreated"/> sees each element with its tile.</summary>
    public int CreateElements(Action<SceneObject, TileInfo>? onCreated = null)
    {
        var parent = Parent ?? SceneObject;
        var floorParent = World.CreateObject("Floor", parent);
        floorParent.AddComponent<LevelFloorUpdater>();
        var created = 0;
        foreach (var tile in GetActiveTiles())
        {
            var item = FindItem(tile.Name) ?? throw new KeyNotFoundException($"No map item is named '{tile.Name}'.");
            var position = CellCenter(tile);
            if (item.Floor && FloorElement is not null)
            {
                var floor = Place(FloorElement, floorParent, position);
                if (floor.GetComponent<MapElementFloor>() is null)
                {
                    floor.AddComponent<MapElementFloor>();
                }
            }

            if (item.Element is not null)
            {
                var element = Place(item.Element, parent, position);
                element.Name = $"{tile.Name} ({tile.Column}, {tile.Row})";
                onCreated?.Invoke(element, tile);
                created++;
            }
        }

        return created;
    }

    private SceneObject Place(Template template, SceneObject parent, Vector3 position)
    {
        var obj = World.Instantiate(template, parent);
        var t = obj.Transform;
        t.LocalPosition = position + t.LocalPosition * CellSize;
        t.LocalScale *= CellSize;
        return obj;
    }

    private MapItem? FindItem(string name)
    {
        foreach (var item in _mapItems)
        {
            if (item.Name == name)
            {
                return item;
            }
        }

        return null;
    }
}
