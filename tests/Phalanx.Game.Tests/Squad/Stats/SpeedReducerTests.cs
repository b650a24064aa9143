/*
 * Follows a slow on a moving object through its stages: the speed drops at once, holds, eases back
 * to normal, and the component removes itself. The host runs at 0.1 seconds a frame, so durations
 * turn into small frame counts. A temporary content folder supplies the effect template; Mover
 * gives the object its speed and Settings bundles the factor, the two durations and that template.
 */
using Phalanx.Engine;
using Phalanx.Engine.Content;
using Phalanx.Engine.Hosting;
using Phalanx.Game.Squad.Stats;
using Phalanx.Game.Tests.Squad.Fixtures;

namespace Phalanx.Game.Tests.Squad.Stats;

public sealed class SpeedReducerTests : IDisposable
{
    private readonly TempContentFolder _content = new();
    private readonly HeadlessHost _host;

    public SpeedReducerTests()
    {
        // The template is written before the host is built on the same folder; Settings later
        // loads it by this path.
        _content.Write("FX/Slow", """{ "name": "SlowFx" }""");
        _host = new HeadlessHost(new WorldOptions { Seed = 1, ContentRoot = _content.Store.Root, ComponentAssemblies = [typeof(SpeedReducer).Assembly] }, frameTime: 0.1f);
    }

    public void Dispose()
    {
        // The host goes first, as it reads its content from the folder that is removed next.
        _host.Dispose();
        _content.Dispose();
    }

    [Fact]
    public void A_slow_drops_the_speed_holds_it_eases_back_and_removes_itself()
    {
        var mover = Mover(8f);
        var reducer = mover.SceneObject.AddComponent<SpeedReducer>();

        reducer.Initialize(Settings(0.5f, duration: 1f, toNormal: 0.5f));
        Assert.Equal(4f, mover.Speed);

        // Eight frames are 0.8 seconds, still inside the one-second hold.
        _host.Step(8);
        Assert.Equal(4f, mover.Speed);
        Assert.True(reducer.IsRunning);

        _host.RunUntil(() => mover.Speed > 4f, 5);
        // The first speed above 4 must also be below 8: this proves a gradual return, which takes
        // about five frames for 0.5 seconds.
        Assert.InRange(mover.Speed, 4.1f, 7.9f);

        _host.RunUntil(() => reducer.IsDestroyed, 20);
        Assert.Equal(8f, mover.Speed);
        Assert.Null(mover.SceneObject.GetComponent<SpeedReducer>());
    }

    /// <summary>
    /// The product is clamped: 40 × 0.5 = 20 and 10 × 3 = 30 both end at 15, while 10 × -1 = -10
    /// ends at 0.
    /// </summary>
    [Theory]
    [InlineData(40f, 0.5f, 15f)]
    [InlineData(10f, 3f, 15f)]
    [InlineData(10f, -1f, 0f)]
    public void A_slowed_speed_stays_between_zero_and_fifteen(float speed, float factor, float slowed)
    {
        var mover = Mover(speed);

        mover.SceneObject.AddComponent<SpeedReducer>().Initialize(Settings(factor, 1f, 1f));

        Assert.Equal(slowed, mover.Speed);
    }

    /// <summary>
    /// The second call must be ignored completely. Were it taken, the speed would become 2 (8 ×
    /// 0.25) or 1 (4 × 0.25), and a remembered default of 4 would leave the mover slow for good.
    /// </summary>
    [Fact]
    public void Initialising_a_running_reducer_changes_nothing()
    {
        var mover = Mover(8f);
        var reducer = mover.SceneObject.AddComponent<SpeedReducer>();
        reducer.Initialize(Settings(0.5f, 1f, 0.5f));

        reducer.Initialize(Settings(0.25f, 5f, 0.5f));

        Assert.Equal(4f, mover.Speed);
        Assert.Equal(8f, reducer.DefaultSpeed);
    }

    [Fact]
    public void A_repeated_slow_restarts_from_the_normal_speed_and_keeps_one_effect()
    {
        var mover = Mover(8f);
        var settings = Settings(0.5f, 1f, 0.5f);
        var first = mover.SceneObject.AddComponent<SpeedReducer>();
        first.Initialize(settings);
        var fx = first.Fx;
        Assert.NotNull(fx);
        Assert.Same(mover.SceneObject.Transform, fx.Transform.Parent);

        // The slowing perk's way: deinitialise the old reducer, add a new one.
        first.Deinitialize();
        // Deinitialize restores the speed at once, without a frame. The next reducer therefore
        // remembers 8 as normal and slows to 4; starting from the slowed 4 it would go to 2.
        Assert.Equal(8f, mover.Speed);
        var second = mover.SceneObject.AddComponent<SpeedReducer>();
        second.Initialize(settings);

        Assert.Equal(4f, mover.Speed);
        Assert.Equal(8f, second.DefaultSpeed);
        // The effect outlives the first reducer and is taken over by the second, so repeated slows
        // do not pile up children on the mover.
        Assert.Same(fx, second.Fx);
        Assert.Equal(1, mover.SceneObject.Transform.ChildCount);
    }

    /// <summary>
    /// The rock has no mover component, so there is no speed to change; the reducer must be gone
    /// after one frame.
    /// </summary>
    [Fact]
    public void A_reducer_on_something_that_does_not_move_removes_itself()
    {
        var rock = _host.World.CreateObject("Rock");
        var reducer = rock.AddComponent<SpeedReducer>();

        reducer.Initialize(Settings(0.5f, 1f, 1f));
        _host.Step();

        Assert.True(reducer.IsDestroyed);
    }

    private FakeMover Mover(float speed)
    {
        var mover = _host.World.CreateObject("Enemy").AddComponent<FakeMover>();
        mover.Speed = speed;
        return mover;
    }

    /// <summary>
    /// The effect template is included in every settings object, so each slow built here has an
    /// effect to attach.
    /// </summary>
    private SlowSettings Settings(float factor, float duration, float toNormal) =>
        new(factor, duration, toNormal, _host.World.Content.LoadTemplate("FX/Slow"));

    private sealed record SlowSettings(float SpeedValueFromBase, float Duration, float DurationToNormal, Template? FxTemplate) : ISpeedReducerSettings;
}
