using Phalanx.Engine;

namespace Phalanx.Game.Core;

/// <summary>
/// The game's one way to reach an optional part: the world service of the kind first, else the first
/// component of the kind in the scenes. Absent parts read as null and callers skip them.
/// </summary>
public static class WorldServices
{
    public static T? FindService<T>(this World world)
        where T : class => world.GetService<T>() ?? world.FindFirst<T>(includeInactive: true);
}
