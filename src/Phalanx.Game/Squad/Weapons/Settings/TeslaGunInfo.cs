using Phalanx.Engine.Content;

namespace Phalanx.Game.Squad.Weapons.Settings;

/// <summary>A tesla row: the bullet jumps on to further targets after its first hit.</summary>
public class TeslaGunInfo : SimleBulletWeaponInfo
{
    [Tunable]
    [Range(0, 100)]
    private int _reboundsCount = 0;

    [Tunable]
    [Range(0, 100)]
    private float _maxReboundDistance = 0f;

    /// <summary>How many different targets one bullet hurts at most.</summary>
    public int ReboundsCount => _reboundsCount;

    public float MaxReboundDistance => _maxReboundDistance;
}
