/*
 * Checks that a delay counts scaled game time and that the game controller initialises after the
 * late updates of its first frame. The tests advance a CoreWorld by hand through its host and then
 * read a counter or a static step list. The nested controller and probe both write to that list,
 * and creating the controller empties it, so the controller has to be created before the frames
 * being recorded.
 */
using Phalanx.Engine;
using Phalanx.Game.Core;
using Phalanx.Game.Tests.Core.Fixtures;

namespace Phalanx.Game.Tests.Core.Flow;

[Collection(StaticsCollection.Name)]
public sealed class DelayAndGameControllerTests : IDisposable
{
    private readonly CoreWorld _core = new();

    public void Dispose() => _core.Dispose();

    [Fact]
    public void Delay_waits_game_seconds_and_stops_while_the_game_is_paused()
    {
        var delays = _core.Create<DelayManager>();
        var fired = 0;
        delays.Delay(0.5f, () => fired++);

        // Two seconds at scale 0 are four times the 0.5 second delay, yet none of them may count
        // towards it.
        _core.World.Time.TimeScale = 0f;
        _core.Host.RunSeconds(2f);
        Assert.Equal(0, fired);

        _core.World.Time.TimeScale = 1f;
        _core.Host.RunSeconds(0.4f);
        Assert.Equal(0, fired);
        // Only running time adds up: 0.4 is still short of 0.5, and 0.4 + 0.2 = 0.6 is past it.
        _core.Host.RunSeconds(0.2f);
        Assert.Equal(1, fired);
    }

    [Fact]
    public void A_delay_without_callback_and_a_stopped_delay_do_nothing()
    {
        var delays = _core.Create<DelayManager>();
        var fired = 0;
        delays.Delay(0.1f, null);
        var stopped = delays.Delay(0.1f, () => fired++);
        stopped.Stop();

        _core.Host.RunSeconds(0.5f);

        Assert.Equal(0, fired);
    }

    [Fact]
    public void The_game_controller_initialises_at_the_end_of_its_first_frame()
    {
        var controller = _core.Create<RecordingGameController>();
        _core.Create<LateProbe>();

        _core.Host.Step();

        Assert.Equal(["late update 1", "initialize 1"], RecordingGameController.Steps);
        // A second frame adds a late update but no second "initialize", so initialisation runs
        // once.
        _core.Host.Step();
        Assert.Equal(["late update 1", "initialize 1", "late update 2"], RecordingGameController.Steps);
        Assert.Same(controller, GameController.Instance);
    }

    private sealed class RecordingGameController : GameController
    {
        public static List<string> Steps { get; } = new();

        protected override void OnCreated()
        {
            base.OnCreated();
            // The list is static and outlives a test, so entries from an earlier run would break
            // the exact comparison.
            Steps.Clear();
        }

        protected override void InitializeInternal() => Steps.Add($"initialize {Time.FrameCount}");
    }

    private sealed class LateProbe : Component
    {
        protected override void OnLateUpdate() => RecordingGameController.Steps.Add($"late update {Time.FrameCount}");
    }
}
