namespace Phalanx.Engine;

/// <summary>Points of the frame at which world systems run (see docs/architecture.md for the whole order).</summary>
public enum WorldPhase
{
    /// <summary>After input and scene loads, before any component callback of the frame (UI events).</summary>
    Input,

    /// <summary>After routines resumed, before physics (animation, navigation agents).</summary>
    Simulation,

    /// <summary>The physics step with its trigger notices.</summary>
    Physics,

    /// <summary>After late updates, before the draw list is built (animation: poses of rigs that came into view).</summary>
    BeforeDraw,

    /// <summary>After late updates, while the draw list is built (particles, UI drawing).</summary>
    Draw,
}
