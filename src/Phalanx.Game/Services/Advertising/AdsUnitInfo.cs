namespace Phalanx.Game.Services.Advertising;

/// <summary>One advertisement unit of an adapter: its id, load state and when the current load was asked for.</summary>
public sealed class AdsUnitInfo
{
    public AdsUnitInfo(string unitId) => UnitId = unitId;

    public string UnitId { get; }

    public AdsUnitStatus Status { get; set; }

    /// <summary>Real-time clock seconds at which the current load was requested.</summary>
    public double StartLoadTime { get; set; }
}
