/*
 * Stands in for three of the level's interfaces at once and logs their calls to one shared list,
 * so a test can check the order across them.
 */
using Phalanx.Engine;
using Phalanx.Game.Levels.Lifecycle;

namespace Phalanx.Game.Tests.Levels.Lifecycle;

/// <summary>An enemy registry that records the level's calls; the killed share is set by the test.</summary>
public sealed class ProbeEnemies : Component, IEnemiesRegistry, IEnemyGenerator, IExpCounter
{
    public List<string> Calls { get; } = new();

    public float KilledShare { get; set; }

    public float MaxPossibleExp { get; set; } = 100f;

    public float CurrentExp { get; set; }

    public void Initialize(float hpCoefficient) => Calls.Add($"initialize {hpCoefficient}");

    public void Activate() => Calls.Add("activate");

    public void Deinitialize() => Calls.Add("deinitialize");

    public float Percent() => KilledShare;

    void IEnemyGenerator.Initialize() => Calls.Add("generator on");

    /// <summary>
    /// Explicit because the public Deinitialize already has this signature; only a call through
    /// IEnemyGenerator lands here.
    /// </summary>
    void IEnemyGenerator.Deinitialize() => Calls.Add("generator off");
}
