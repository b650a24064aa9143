namespace Phalanx.Game.Services.Analytics;

/// <summary>The names of the sinks in the analytics database; each keeps its own rows.</summary>
public static class AnalyticsSink
{
    /// <summary>Product analytics: events with typed values, user properties and revenue.</summary>
    public const string PRODUCT = "product";

    /// <summary>The platform's own analytics service: custom events with typed values.</summary>
    public const string PLATFORM = "platform";

    /// <summary>Marketing attribution: events whose values are their text forms.</summary>
    public const string MARKETING = "marketing";

    /// <summary>Install attribution: one "connect" per launch and per return to the game.</summary>
    public const string INSTALL = "install";
}
