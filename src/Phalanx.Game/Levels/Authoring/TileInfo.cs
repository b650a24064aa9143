namespace Phalanx.Game.Levels.Authoring;

/// <summary>
/// One painted cell: the column in x, the tile map's z (layer) in y and the row in z, so the map's rows
/// become the world's depth axis.
/// </summary>
public sealed class TileInfo
{
    public TileInfo(int column, int row, int layer, string name)
    {
        _position = new TilePosition(column, layer, row);
        _name = name;
    }

    private readonly TilePosition _position;
    private readonly string _name;

    public TilePosition Position => _position;

    public string Name => _name;

    public int Column => _position.X;

    public int Row => _position.Z;

    public override string ToString() => $"{_name} at ({_position.X}, {_position.Y}, {_position.Z})";
}
