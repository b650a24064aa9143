/*
 * Carries one enemy entry of a saved bunker fight to and from an NRBF class record: ToNrbf writes
 * it, and FromNrbf checks the type name and rebuilds it.
 */
using Phalanx.Engine.Storage.Nrbf;

namespace Phalanx.Game.Levels;

/// <summary>Enemies of one template still to fight in one wave of a stored bunker fight.</summary>
public sealed class BunkerEnemySerializedInfo : INrbfRecord<BunkerEnemySerializedInfo>
{
    public const string TYPE_NAME = "Phalanx.Game.Levels.BunkerEnemySerializedInfo";

    public string _enemyPrefabName = string.Empty;
    public int _remainCount;
    public int _wave;

    public static BunkerEnemySerializedInfo FromNrbf(NrbfClass source)
    {
        source.ExpectType(TYPE_NAME);
        return new BunkerEnemySerializedInfo
        {
            _enemyPrefabName = source.GetString("_enemyPrefabName"),
            _remainCount = source.GetInt32("_remainCount"),
            _wave = source.GetInt32("_wave"),
        };
    }

    /// <summary>
    /// The member names must stay the strings FromNrbf asks for; renaming one here alone breaks the
    /// round trip.
    /// </summary>
    public NrbfClass ToNrbf() => new NrbfClass(TYPE_NAME, LevelsController.LIBRARY_NAME)
        .Add("_enemyPrefabName", _enemyPrefabName)
        .Add("_remainCount", _remainCount)
        .Add("_wave", _wave);
}
