namespace Phalanx.Game.Services.Advertising;

/// <summary>Load state of one advertisement unit of an adapter.</summary>
public enum AdsUnitStatus
{
    None = 0,
    Requesting = 1,

    /// <summary>Never set: a failed load keeps retrying inside the service.</summary>
    Failed = 2,
    Ready = 3,
}
