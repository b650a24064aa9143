using Phalanx.Engine;

namespace Phalanx.Game.UI;

/// <summary>Finds an optional part of the game: a world service first, else the first component in the scenes.</summary>
internal static class UiLookup
{
    public static T? Find<T>(World world)
        where T : class => world.GetService<T>() ?? world.FindFirst<T>(includeInactive: true);
}
