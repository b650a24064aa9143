/*
 * Checks that a squad of twenty soldiers on the move allocates no memory per frame once it has
 * warmed up. A local Frame function turns the joystick direction a little and steps the host. It
 * runs 120 times unmeasured, then in three measured windows of 40 frames.
 */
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

        // Start-up work happens in these frames, outside the measurement.
        for (var i = 0; i < 120; i++)
        {
            Frame(i);
        }

        var fewest = AllocationProbe.FewestBytes(3, window =>
        {
            for (var i = 0; i < 40; i++)
            {
                // Frame numbers carry on from the warm-up, so the direction keeps turning without
                // a jump: window 1 covers frames 160 to 199.
                Frame(120 + (window * 40) + i);
            }
        });

        Assert.Equal(0, fewest);
    }
}
