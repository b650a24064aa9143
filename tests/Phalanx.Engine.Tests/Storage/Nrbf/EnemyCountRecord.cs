/*
 * Converts between a three-value test record and the engine's class node. ToNrbf and FromNrbf must
 * agree on the type name and all three member names, because values are fetched by name.
 */
using Phalanx.Engine.Storage.Nrbf;

namespace Phalanx.Engine.Tests.Storage.Nrbf;

/// <summary>A small leaf record, like one stored enemy group of an unfinished fight.</summary>
public sealed record EnemyCountRecord(string Template, int Remain, int Wave) : INrbfRecord<EnemyCountRecord>
{
    public const string TypeName = "Fixtures.EnemyCountRecord";

    public static EnemyCountRecord FromNrbf(NrbfClass source)
    {
        // The type is checked before any member is read.
        source.ExpectType(TypeName);
        return new EnemyCountRecord(source.GetString("_enemyPrefabName"), source.GetInt32("_remainCount"), source.GetInt32("_wave"));
    }

    public NrbfClass ToNrbf() => new NrbfClass(TypeName, ProgressRecord.Library, 3)
        .Add("_enemyPrefabName", Template)
        .Add("_remainCount", Remain)
        .Add("_wave", Wave);
}
