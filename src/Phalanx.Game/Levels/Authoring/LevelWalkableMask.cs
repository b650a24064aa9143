using System.Numerics;
using Phalanx.Engine.Navigation;

namespace Phalanx.Game.Levels.Authoring;

/// <summary>
/// Where the squad and enemies can stand: Walkable[x, row] per cell (floor minus walls and obstacles),
/// with the world position of cell (0, 0)'s corner and the cell size, ready for a navigation grid.
/// </summary>
public sealed class LevelWalkableMask
{
    public LevelWalkableMask(bool[,] walkable, Vector3 origin, float cellSize)
    {
        Walkable = walkable;
        Origin = origin;
        CellSize = cellSize;
    }

    public bool[,] Walkable { get; }

    public Vector3 Origin { get; }

    public float CellSize { get; }

    public int Width => Walkable.GetLength(0);

    public int Height => Walkable.GetLength(1);

    public int WalkableCount
    {
        get
        {
            var n = 0;
            foreach (var w in Walkable)
            {
                n += w ? 1 : 0;
            }

            return n;
        }
    }

    public NavGrid ToNavGrid(float agentRadius = 0f) => NavGrid.FromWalkable(Origin, CellSize, Walkable, agentRadius);
}
