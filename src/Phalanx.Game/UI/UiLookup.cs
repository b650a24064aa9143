using Phalanx.Engine;
using Phalanx.Game.Levels;

namespace Phalanx.Game.UI;

/// <summary>
/// Finds an optional part of the game: a world service first, else the first component in the scenes.
/// The level data comes from the level progression when nothing else answers.
/// </summary>
internal static class UiLookup
{
    public static T? Find<T>(World world)
        where T : class => world.GetService<T>() ?? world.FindFirst<T>(includeInactive: true);

    public static ILevelsProgress? Levels(World world) => Find<ILevelsProgress>(world) ?? FromController(world);

    public static ICurrentLevel? CurrentLevel(World world) => Find<ICurrentLevel>(world) ?? FromController(world);

    // One view per controller instance, kept by the world, so repeated lookups allocate nothing.
    private static LevelsControllerProgress? FromController(World world)
    {
        var controller = LevelsController.Instance;
        if (controller is null)
        {
            return null;
        }

        var view = world.GetService<LevelsControllerProgress>();
        if (view?.Controller != controller)
        {
            view = new LevelsControllerProgress(controller);
            world.SetService(view);
        }

        return view;
    }
}
