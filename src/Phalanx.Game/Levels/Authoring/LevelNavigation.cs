using Phalanx.Engine;
using Phalanx.Engine.Navigation;

namespace Phalanx.Game.Levels.Authoring;

/// <summary>Holds a level's walkable mask and hands it to the world's navigation as the level's grid.</summary>
public sealed class LevelNavigation : Component
{
    public LevelWalkableMask? Mask { get; internal set; }

    public NavGrid? Grid { get; private set; }

    /// <summary>Agent radius the grid is shrunk by, so agents keep off walls.</summary>
    public float AgentRadius { get; set; }

    protected override void OnCreated()
    {
        if (Mask is null || World.GetService<NavigationSystem>() is not { } navigation)
        {
            return;
        }

        Grid = Mask.ToNavGrid(AgentRadius);
        navigation.SetGrid(Grid);
    }

    protected override void OnDestroyed()
    {
        if (Grid is not null && World.GetService<NavigationSystem>() is { } navigation && navigation.Grid == Grid)
        {
            navigation.SetGrid(null);
        }
    }
}
