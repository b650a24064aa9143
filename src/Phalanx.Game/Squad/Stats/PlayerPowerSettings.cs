using Phalanx.Engine.Content;

namespace Phalanx.Game.Squad.Stats;

/// <summary>The factor of the squad's POWER figure (loaded from "PlayerPowerSettings").</summary>
public sealed class PlayerPowerSettings : SettingsAsset
{
    public const string RESOURCE_PATH = "PlayerPowerSettings";

    [Tunable]
    [Range(0, 1e9)]
    private float _generalCoeff = 1f;

    public float GeneralCoeff => _generalCoeff;
}
