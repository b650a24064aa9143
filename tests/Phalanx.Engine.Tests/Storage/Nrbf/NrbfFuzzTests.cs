/*
 * Feeds damaged payloads to NrbfSerializer.Deserialize and collects every exception other than
 * NrbfFormatException. Damage comes from cutting a valid payload at each length, from pure noise
 * and from Mutate's random edits. Load sorts the outcomes and adds unexpected ones to a shared
 * list, which each test asserts to be empty only at the end, so one run reports all failing cases
 * together.
 */
using Phalanx.Engine.Storage.Nrbf;

namespace Phalanx.Engine.Tests.Storage.Nrbf;

/// <summary>
/// Seeded random damage to payloads: whatever the bytes, loading either succeeds or fails with the
/// format exception; no other exception may escape.
/// </summary>
public sealed class NrbfFuzzTests
{
    /// <summary>
    /// Shared by all cases, so it must stay unchanged: the tests work on slices and copies of it.
    /// </summary>
    private static readonly byte[] Valid = NrbfSerializer.SerializeToArray(ProgressRecord.Sample());

    private static readonly byte[] Interesting = [0x00, 0x01, 0x02, 0x05, 0x09, 0x0B, 0x0F, 0x10, 0x7F, 0x80, 0xFE, 0xFF];

    [Fact]
    public void EveryTruncationFailsCleanly()
    {
        var escaped = new List<string>();
        // Runs from the empty payload up to one byte short of the whole.
        for (var length = 0; length < Valid.Length; length++)
        {
            Load(Valid[..length], $"prefix of {length} bytes", escaped);
        }

        Assert.Empty(escaped);
    }

    [Fact]
    public void RandomBytesAndMutationsNeverEscapeAsOtherExceptions()
    {
        // The fixed seed makes runs repeatable. Every draw comes from this one sequence, so adding
        // or removing a draw changes all later cases.
        var random = new Random(20_240_611);
        var escaped = new List<string>();

        for (var i = 0; i < 1000; i++)
        {
            var noise = new byte[random.Next(0, 300)];
            random.NextBytes(noise);
            // Half of the cases, when long enough, get the valid 17-byte header (one type byte and
            // four Int32 values), so that the noise behind it is reached instead of being refused
            // at the start.
            if (i % 2 == 0 && noise.Length >= 17)
            {
                Valid.AsSpan(0, 17).CopyTo(noise);
            }

            Load(noise, $"noise case {i}", escaped);
        }

        for (var i = 0; i < 4000; i++)
        {
            Load(Mutate(random), $"mutation case {i}", escaped);
        }

        Assert.Empty(escaped);
    }

    /// <summary>
    /// Applies one to four edits to a copy: replace a byte, flip one bit, insert or remove up to
    /// eight bytes. Edits accumulate, so later ones act on bytes already damaged.
    /// </summary>
    private static byte[] Mutate(Random random)
    {
        var bytes = new List<byte>(Valid);
        var edits = random.Next(1, 5);
        for (var e = 0; e < edits && bytes.Count > 0; e++)
        {
            var at = random.Next(bytes.Count);
            switch (random.Next(5))
            {
                case 0:
                    bytes[at] = (byte)random.Next(256);
                    break;
                case 1:
                    bytes[at] ^= (byte)(1 << random.Next(8));
                    break;
                case 2:
                    bytes[at] = Interesting[random.Next(Interesting.Length)];
                    break;
                case 3:
                    // The count is clamped to what is left, since RemoveRange throws when asked to
                    // go past the end.
                    bytes.RemoveRange(at, Math.Min(random.Next(1, 9), bytes.Count - at));
                    break;
                default:
                    bytes.InsertRange(at, Enumerable.Range(0, random.Next(1, 9)).Select(_ => Interesting[random.Next(Interesting.Length)]));
                    break;
            }
        }

        var result = bytes.ToArray();
        // About one result in four is also cut at a random point, from empty to full length.
        return random.Next(4) == 0 ? result[..random.Next(result.Length + 1)] : result;
    }

    private static void Load(byte[] payload, string label, List<string> escaped)
    {
        try
        {
            NrbfSerializer.Deserialize<ProgressRecord>(payload);
        }
        catch (NrbfFormatException)
        {
        }
        catch (Exception ex)
        {
            // The whole payload goes into the message as hex, so a failing case can be replayed
            // without rerunning the random sequence.
            escaped.Add($"{label}: {ex.GetType().Name}: {ex.Message} [{Convert.ToHexString(payload)}]");
        }
    }
}
