using System.Numerics;
using Phalanx.Game.Tests.Core;

namespace Phalanx.Game.Tests.Squad.Controller;

[Collection(StaticsCollection.Name)]
public sealed class SquadAllocationTests
{
    [Fact]
    public void ARunningSquadAllocatesNothingFrameToFrame()
    {
        using var w = new SquadWorld();
        w.Start();
        foreach (var tier in new[] { 6, 5, 4, 3, 2, 1, 1, 2, 3, 4, 5, 6, 1, 2, 3, 4, 5, 6, 6, 6 })
        {
            w.Squad.AddCharacters(1, tier, Vector3.Zero, true);
        }

        w.Squad.Activate();
        void Frame(int i)
        {
            var angle = i * 0.02f;
            w.Movement.OnDirectionChanged(new Vector2(MathF.Cos(angle), MathF.Sin(angle)));
            w.Host.Step();
        }

        for (var i = 0; i < 120; i++)
        {
            Frame(i);
        }

        // The fewest bytes over three windows: a path or buffer reaching its high-water mark inside one window is
        // a one-off that can fall differently on another machine; a per-frame allocation shows in every window.
        var fewest = long.MaxValue;
        for (var window = 0; window < 3; window++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 40; i++)
            {
                Frame(120 + (window * 40) + i);
            }

            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0, fewest);
    }
}
