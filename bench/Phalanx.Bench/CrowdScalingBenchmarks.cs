using BenchmarkDotNet.Attributes;

namespace Phalanx.Bench;

/// <summary>
/// How the whole fight grows with the crowd: the squad of <see cref="SimulationBenchmarks"/> (100 soldiers)
/// against 500, 1,000 and 2,000 awake enemies. A cost linear in the crowd doubles from row to row.
/// </summary>
[MemoryDiagnoser]
public class CrowdScalingBenchmarks
{
    private readonly SimulationBenchmarks _fight = new();

    [Params(500, 1000, 2000)]
    public int Enemies { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _fight.Soldiers = 100;
        _fight.Enemies = Enemies;
        _fight.Setup();
    }

    [GlobalCleanup]
    public void Cleanup() => _fight.Cleanup();

    [Benchmark]
    public void Frame() => _fight.Frame();
}
