/*
 * Drives a CameraController over a framing set built in the constructor, with Start, Default and
 * Finish entries and a pair of positions for framing by squad size. Tests request a framing, step
 * the host by frames, and read the camera's local position, IsMoving and the callback count. Sixty
 * frames make one second here, so frame counts stand for blend times. Most blend tests first jump
 * to Start, which gives the blend a known origin.
 */
using System.Numerics;
using Phalanx.Engine;
using Phalanx.Engine.Content;
using Phalanx.Engine.Rendering;
using Phalanx.Game.Core.Persistence;
using Phalanx.Game.Levels.Camera;
using Phalanx.Game.Tests.Core;
using Phalanx.Game.Tests.Core.Fixtures;

namespace Phalanx.Game.Tests.Levels.Camera;

[Collection(StaticsCollection.Name)]
public sealed class CameraControllerTests : IDisposable
{
    private static readonly Vector3 StartPosition = new(0, 9, -7);
    private static readonly Vector3 DefaultPosition = new(0, 15, -11);
    private static readonly Vector3 Lowest = new(0, 12, -9);
    private static readonly Vector3 Highest = new(0, 22, -15);

    private readonly CoreWorld _world = new();
    private readonly CameraController _controller;
    private readonly SceneObject _camera;

    /// <summary>
    /// The camera is a child of the rig, so framings are offsets from the rig and the tests read
    /// LocalPosition. Both curves are straight lines from 0 to 1, which makes the halfway point of
    /// a blend easy to compute.
    /// </summary>
    public CameraControllerTests()
    {
        var rig = _world.World.CreateObject("Rig");
        _camera = _world.World.CreateObject("Camera", rig);
        var framing = new CameraFramingSettings
        {
            Settings =
            {
                new CameraPositionSettings { Type = CameraSettingsType.Start, Duration = 0, TargetPosition = StartPosition },
                new CameraPositionSettings
                {
                    Type = CameraSettingsType.Default, Duration = 1f, TargetPosition = DefaultPosition,
                    TargetRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.8f), Curve = new Curve((0f, 0f), (1f, 1f)),
                },
                new CameraPositionSettings { Type = CameraSettingsType.Finish, Duration = 2f, TargetPosition = new Vector3(0, 5, -5) },
            },
            MaxCount = 10,
            Curve = new Curve((0f, 0f), (1f, 1f)),
            LowestPosition = Lowest,
            HighestPosition = Highest,
        };
        _controller = rig.AddComponent<CameraController>();
        _controller.Configure(framing, _camera, _camera.AddComponent<CameraComponent>());
    }

    public void Dispose() => _world.Dispose();

    [Fact]
    public void An_immediate_request_sets_the_framing_and_reports_before_returning()
    {
        var done = 0;

        _controller.SetSettings(CameraSettingsType.Default, isImmedetely: true, () => done++);

        // No frame is stepped before this, so the callback must have run inside SetSettings.
        Assert.Equal(1, done);
        Assert.Equal(DefaultPosition, _camera.Transform.LocalPosition);
        Assert.False(_controller.IsMoving);
    }

    [Fact]
    public void A_one_second_linear_blend_is_half_way_after_half_a_second_of_frames_and_reports_its_arrival()
    {
        _controller.SetSettings(CameraSettingsType.Start, isImmedetely: true);
        var done = 0;

        _controller.SetSettings(CameraSettingsType.Default, isImmedetely: false, () => done++);
        _world.Host.Step(30);

        // Compared with a small tolerance because the blend time is a sum of float frame times;
        // the arrival below must be exact.
        var half = StartPosition + (DefaultPosition - StartPosition) * 0.5f;
        Assert.True(Vector3.Distance(half, _camera.Transform.LocalPosition) < 1e-3f, $"{_camera.Transform.LocalPosition}");
        Assert.Equal(0, done);
        Assert.True(_controller.IsMoving);

        // Makes 61 frames in all, one more than the blend's second, so rounding in the summed time
        // cannot leave it unfinished.
        _world.Host.Step(31);

        Assert.Equal(1, done);
        Assert.Equal(DefaultPosition, _camera.Transform.LocalPosition);
    }

    [Fact]
    public void The_blend_runs_on_the_game_clock()
    {
        _controller.SetSettings(CameraSettingsType.Start, isImmedetely: true);
        _world.World.Time.TimeScale = 0f;

        _controller.SetSettings(CameraSettingsType.Default, isImmedetely: false);
        // Two seconds of frames would finish the blend if it ignored the time scale. It must stay
        // at its origin and still count as moving.
        _world.Host.Step(120);

        Assert.Equal(StartPosition, _camera.Transform.LocalPosition);
        Assert.True(_controller.IsMoving);
    }

    [Fact]
    public void A_replaced_blend_never_reports()
    {
        var first = 0;
        var second = 0;
        _controller.SetSettings(CameraSettingsType.Finish, isImmedetely: false, () => first++);
        _world.Host.Step(10);

        _controller.SetSettings(CameraSettingsType.Default, isImmedetely: false, () => second++);
        // Over three seconds, enough for the one-second blend and also for the rest of the dropped
        // two-second one, so a late report from it would be seen.
        _world.Host.Step(200);

        Assert.Equal(0, first);
        Assert.Equal(1, second);
        Assert.Equal(DefaultPosition, _camera.Transform.LocalPosition);
    }

    /// <summary>
    /// The constructor configures no BunkerFight entry, and the request must throw rather than keep
    /// the current framing.
    /// </summary>
    [Fact]
    public void A_framing_that_is_not_configured_is_an_error() =>
        Assert.Throws<InvalidOperationException>(() => _controller.SetSettings(CameraSettingsType.BunkerFight, true));

    /// <summary>
    /// With a MaxCount of 10, squads of 0 and 9 hold no whole multiple and get the lowest position,
    /// while 10 and 19 hold one and get the highest. A squad of 35 holds three but goes no further
    /// than the highest.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(9, false)]
    [InlineData(10, true)]
    [InlineData(19, true)]
    [InlineData(35, true)]
    public void Count_dependent_framing_steps_by_whole_multiples_of_the_max_count(int soldiers, bool highest)
    {
        // The dependency is a saved setting and has to be switched on; the count itself is asked
        // from the provider.
        Saves.IsCameraCountDependency.Value = 1;
        _controller.SquadCountProvider = () => soldiers;

        _controller.SetSettings(CameraSettingsType.Default, isImmedetely: true);

        Assert.Equal(highest ? Highest : Lowest, _camera.Transform.LocalPosition);
    }

    [Fact]
    public void Count_dependent_framing_blends_for_half_a_second_and_applies_only_to_the_default_framing()
    {
        Saves.IsCameraCountDependency.Value = 1;
        _controller.SquadCountProvider = () => 12;
        _controller.SetSettings(CameraSettingsType.Start, isImmedetely: true);
        // Start keeps its own position although the dependency is on and 12 soldiers would call
        // for the highest one.
        Assert.Equal(StartPosition, _camera.Transform.LocalPosition);
        var done = 0;

        _controller.SetSettings(CameraSettingsType.Default, isImmedetely: false, () => done++);
        // 29 frames fall just short of half a second and 31 just pass it. The Default entry's own
        // duration of one second would not have finished by then.
        _world.Host.Step(29);
        Assert.Equal(0, done);
        _world.Host.Step(2);

        Assert.Equal(1, done);
        Assert.Equal(Highest, _camera.Transform.LocalPosition);
    }
}
