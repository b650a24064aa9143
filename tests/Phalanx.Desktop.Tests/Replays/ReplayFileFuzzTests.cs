/*
 * Feeds ReplayFile.Parse with damaged and hand-made replay text. The first test mutates a good
 * recording and accepts two results, a replay with a frame count in range or a
 * ReplayFormatException that names the file; any other exception ends the test. The second puts
 * one bad line at a known place and checks the reported line number.
 */
using System.Text;
using Phalanx.Desktop.Replays;
using Phalanx.Game.Tests.Fuzz;

namespace Phalanx.Desktop.Tests.Replays;

/// <summary>Damaged replay files (fixed seed): read or refused with the file and the line, never another error.</summary>
public sealed class ReplayFileFuzzTests
{
    [Fact]
    public void A_damaged_replay_is_refused_naming_the_file_and_line()
    {
        var good = File.ReadAllBytes(ReplayRoundTripTests.Corpus("short.replay"));
        var first = ReplayFile.Parse("short.replay", Encoding.UTF8.GetString(good));
        Assert.Equal(first.Write(), ReplayFile.Parse("again", first.Write()).Write());
        var refused = 0;
        Mutations.Run(Mutations.Of(good, text: true), 41, 400, (bytes, i) =>
        {
            // The counter covers the current thread only, so the limit holds for parsing done on
            // the calling thread.
            var before = GC.GetAllocatedBytesForCurrentThread();
            try
            {
                var replay = ReplayFile.Parse("short.replay", Encoding.UTF8.GetString(bytes));
                Assert.InRange(replay.FrameCount, 1, ReplayFile.MaxFrames);
            }
            catch (ReplayFormatException e)
            {
                refused++;
                Assert.StartsWith("short.replay", e.Message, StringComparison.Ordinal);
            }

            Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 64L * 1024 * 1024, $"case {i}: unbounded allocation");
        });

        // Without a floor on refusals the test could pass with mutations that never damage
        // anything.
        Assert.True(refused > 100, $"only {refused} refusals");
    }

    [Theory]
    [InlineData("file ../prefs.json e30=", "is not a preferences or save file")]
    [InlineData("file /etc/passwd.dat e30=", "is not a preferences or save file")]
    [InlineData("f 0.01 0 0 2 0 0 0 0 0 0 540 960", "bad pointer held")]
    [InlineData("r 2147483647", "frames")]
    public void A_replay_line_that_would_escape_or_overflow_is_refused_at_its_line(string line, string message)
    {
        var text = "phalanx-replay 1\nseed 1\ncontent " + new string('a', 64) + "\nstart 0 0\nf 0.01 0 0 0 0 0 0 0 0 0 540 960\n" + line + "\nr 2147483647\n";

        var e = Assert.Throws<ReplayFormatException>(() => ReplayFile.Parse("x.replay", text));

        Assert.StartsWith("x.replay:6:", e.Message, StringComparison.Ordinal);
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
    }
}
