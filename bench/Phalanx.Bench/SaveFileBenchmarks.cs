/*
 * Times a binary save format in two pairs of benchmarks, one pair writing and one reading. Write
 * and Read convert between SaveRecord and bytes, while the ModelOnly variants stop at the
 * NrbfClass tree, so the gap within a pair shows what the record mapping costs. Setup prepares the
 * record, its model and the payload once, outside the timed code.
 */
using BenchmarkDotNet.Attributes;
using Phalanx.Engine.Storage.Nrbf;

namespace Phalanx.Bench;

/// <summary>
/// Writing and reading a save record of realistic size through the binary save format: 100 small
/// class entries in a list plus a map of 50 item ids to counts, to and from memory.
/// </summary>
[MemoryDiagnoser]
public class SaveFileBenchmarks
{
    /// <summary>
    /// Shared by both write benchmarks. Resetting the length keeps the capacity, so buffer growth
    /// does not recur on each call.
    /// </summary>
    private readonly MemoryStream _output = new();
    private SaveRecord _record = null!;
    private NrbfClass _model = null!;
    private byte[] _payload = [];

    [GlobalSetup]
    public void Setup()
    {
        // Entry 57, for example, is Enemy_1 with 57 remaining in wave 5, and item_007 maps to 21.
        // Only seven template names occur, so strings repeat.
        _record = new SaveRecord(
            Enumerable.Range(0, 100).Select(i => new EntryRecord($"Enemy_{i % 7}", i, i / 10)).ToList(),
            Enumerable.Range(0, 50).ToDictionary(i => $"item_{i:D3}", i => i * 3));
        _model = _record.ToNrbf();
        _payload = NrbfSerializer.SerializeToArray(_record);
    }

    [Benchmark]
    public long Write()
    {
        _output.Position = 0;
        _output.SetLength(0);
        NrbfSerializer.Serialize(_output, _record);
        // Returning a result keeps the work from being optimised away.
        return _output.Length;
    }

    [Benchmark]
    public long WriteModelOnly()
    {
        _output.Position = 0;
        _output.SetLength(0);
        NrbfWriter.Write(_output, _model);
        return _output.Length;
    }

    [Benchmark]
    public int Read()
    {
        // A new stream per call starts at position 0 and wraps the payload without copying it.
        using var input = new MemoryStream(_payload, writable: false);
        return NrbfSerializer.Deserialize<SaveRecord>(input).Entries.Count;
    }

    [Benchmark]
    public int ReadModelOnly()
    {
        using var input = new MemoryStream(_payload, writable: false);
        return NrbfReader.Read(input).Members.Count;
    }

    private sealed record EntryRecord(string Template, int Remain, int Wave) : INrbfRecord<EntryRecord>
    {
        private const string TypeName = "Bench.EntryRecord";

        public static EntryRecord FromNrbf(NrbfClass source)
        {
            source.ExpectType(TypeName);
            return new EntryRecord(source.GetString("_enemyPrefabName"), source.GetInt32("_remainCount"), source.GetInt32("_wave"));
        }

        /// <summary>
        /// Member names must match those FromNrbf reads, and the 3 equals the number of Add calls.
        /// </summary>
        public NrbfClass ToNrbf() => new NrbfClass(TypeName, SaveRecord.Library, 3)
            .Add("_enemyPrefabName", Template)
            .Add("_remainCount", Remain)
            .Add("_wave", Wave);
    }

    private sealed record SaveRecord(List<EntryRecord> Entries, Dictionary<string, int> Progress) : INrbfRecord<SaveRecord>
    {
        /// <summary>
        /// Public so that EntryRecord can use it too.
        /// </summary>
        public const string Library = "Phalanx.Bench";

        private const string TypeName = "Bench.SaveRecord";

        public static SaveRecord FromNrbf(NrbfClass source)
        {
            source.ExpectType(TypeName);
            return new SaveRecord(
                source.Get("_entries").AsRecordList<EntryRecord>(),
                source.Get("_progress").AsDictionary(k => k.AsString(), v => v.AsInt32()));
        }

        public NrbfClass ToNrbf() => new NrbfClass(TypeName, Library, 2)
            .Add("_entries", NrbfList.CreateRecords(Entries))
            .Add("_progress", NrbfMap.Create(Progress));
    }
}
