namespace Phalanx.Engine;

/// <summary>Version information of the engine layer.</summary>
public static class EngineInfo
{
    public const string Name = "Phalanx.Engine";
}
