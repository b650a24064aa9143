using System.Text;
using CsCheck;

namespace Phalanx.Game.Tests.Fuzz;

/// <summary>
/// Damaged variants of a good file, drawn from CsCheck generators on a fixed seed: byte flips, boundary
/// values, inserted and deleted runs, cuts, repeated chunks and (for text) tokens that often break
/// parsers. The same seed always gives the same cases, so a failure found once fails every run.
/// </summary>
public static class Mutations
{
    private static readonly string[] Tokens =
    [
        "{", "}", "[", "]", ",", ":", "\"", "\\", "null", "true", "-1", "0", "1e999", "-1e39", "NaN", "2147483648",
        "99999999999999999999", "\"\"", "{}", "[]", "\u0000", "\uFFFD", "关", "//", "/*", "\n", new string('[', 40),
    ];

    private static readonly byte[] Boundary = [0x00, 0x01, 0x7F, 0x80, 0xFE, 0xFF];

    /// <summary>Up to <paramref name="maxEdits"/> edits of the file; the generator carries their positions as fractions.</summary>
    public static Gen<byte[]> Of(byte[] good, bool text, int maxEdits = 6) =>
        Gen.Select(Gen.Int[0, 7], Gen.Double[0, 1], Gen.Int[0, 255], Gen.Int[1, 64]).Array[1, maxEdits]
            .Select(edits => Apply(good, edits, text));

    /// <summary>Runs <paramref name="check"/> on <paramref name="count"/> cases drawn from <paramref name="gen"/> with a fixed seed.</summary>
    public static void Run<T>(Gen<T> gen, ulong seed, int count, Action<T, int> check)
    {
        var pcg = new PCG(1, seed);
        for (var i = 0; i < count; i++)
        {
            var value = gen.Generate(pcg, null, out _);
            check(value, i);
        }
    }

    public static byte[] Apply(byte[] good, (int Kind, double At, int Value, int Length)[] edits, bool text)
    {
        var bytes = new List<byte>(good);
        foreach (var (kind, at, value, length) in edits)
        {
            var pos = (int)(at * bytes.Count);
            switch (kind)
            {
                case 0 when bytes.Count > 0:
                    bytes[Math.Min(pos, bytes.Count - 1)] ^= (byte)(1 << (value % 8));
                    break;
                case 1 when bytes.Count > 0:
                    bytes[Math.Min(pos, bytes.Count - 1)] = Boundary[value % Boundary.Length];
                    break;
                case 2:
                    bytes.InsertRange(pos, Enumerable.Range(0, length).Select(j => (byte)(value + (j * 31))));
                    break;
                case 3:
                    bytes.RemoveRange(pos, Math.Min(length, bytes.Count - pos));
                    break;
                case 4:
                    bytes.RemoveRange(pos, bytes.Count - pos);
                    break;
                case 5:
                    var chunk = bytes.Skip(pos).Take(length).ToArray();
                    bytes.InsertRange(pos, chunk);
                    break;
                case 6 when text:
                    bytes.InsertRange(pos, Encoding.UTF8.GetBytes(Tokens[value % Tokens.Length]));
                    break;
                default:
                    // Binary files get a 32-bit little-endian boundary value, where lengths and ids live.
                    var word = BitConverter.GetBytes(value % 4 switch { 0 => int.MaxValue, 1 => int.MinValue, 2 => -1, _ => 0x40000000 });
                    for (var j = 0; j < word.Length && pos + j < bytes.Count; j++)
                    {
                        bytes[pos + j] = word[j];
                    }

                    break;
            }
        }

        return bytes.ToArray();
    }

    public static byte[] Corpus(string name) => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fuzz", "Corpus", name));
}
