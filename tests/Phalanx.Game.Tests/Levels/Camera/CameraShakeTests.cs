/*
 * Runs a camera shake inside a stepped world and checks its strength and the camera's local
 * position. The constructor places the camera under a rig and configures the shake; the tests then
 * trigger it through an activated source or the static `CameraShake.Request`, step the host and
 * compare with `Placed`. Requests name no camera and the preference is static, so the class
 * belongs to the statics collection, whose tests do not run in parallel with one another.
 */
using System.Numerics;
using Phalanx.Engine;
using Phalanx.Engine.Rendering;
using Phalanx.Game.Core.Persistence;
using Phalanx.Game.Levels.Camera;
using Phalanx.Game.Tests.Core;
using Phalanx.Game.Tests.Core.Fixtures;

namespace Phalanx.Game.Tests.Levels.Camera;

/// <summary>The camera shakes for a moment when asked, comes back to where the framing put it, and stays still when switched off.</summary>
[Collection(StaticsCollection.Name)]
public sealed class CameraShakeTests : IDisposable
{
    private static readonly Vector3 Placed = new(0, 18, -12);

    private readonly CoreWorld _world = new();
    private readonly SceneObject _camera;
    private readonly CameraShake _shake;

    public CameraShakeTests()
    {
        var rig = _world.World.CreateObject("Rig");
        _camera = _world.World.CreateObject("Camera", rig);
        _camera.AddComponent<CameraComponent>();
        _camera.Transform.LocalPosition = Placed;
        _shake = _camera.AddComponent<CameraShake>();
        _shake.Configure(new CameraShakeSettings { Duration = 0.3f, Frequency = 25f, MaxStrength = 0.6f });
    }

    public void Dispose() => _world.Dispose();

    [Fact]
    public void An_explosion_shakes_the_camera_which_settles_back_exactly_where_it_was()
    {
        var source = _world.World.CreateObject("Explosion");
        // Deactivated before the source is added, so that the later activation sets off the shake.
        source.SetActive(false);
        source.AddComponent<CameraShakeSource>();

        source.SetActive(true);
        var largest = 0f;
        for (var i = 0; i < 6; i++)
        {
            _world.Host.Step();
            // Keeps the peak over six steps, since a single sample could catch the oscillation
            // near its centre.
            largest = MathF.Max(largest, Vector3.Distance(Placed, _camera.Transform.LocalPosition));
        }

        Assert.True(largest > 0.05f, $"the camera moved at most {largest}");

        _world.Host.Step(40); // well past the shake's 0.3 s
        Assert.Equal(0f, _shake.Strength);
        Assert.Equal(Placed, _camera.Transform.LocalPosition);
    }

    [Fact]
    public void Shakes_pile_up_only_to_the_largest_strength()
    {
        // Twenty requests of 0.35 add up to 7, far above the `MaxStrength` of 0.6, and no step
        // runs between them that could let the strength fade.
        for (var i = 0; i < 20; i++)
        {
            CameraShake.Request(0.35f);
        }

        Assert.Equal(0.6f, _shake.Strength, 4);
    }

    [Fact]
    public void Switched_off_in_the_preferences_the_camera_stays_still()
    {
        Saves.IsCameraShake.Value = 0;

        CameraShake.Request(0.5f);
        _world.Host.Step(3);

        Assert.Equal(0f, _shake.Strength);
        Assert.Equal(Placed, _camera.Transform.LocalPosition);
    }

    [Fact]
    public void A_framing_that_moves_the_camera_during_a_shake_is_kept()
    {
        CameraShake.Request(0.5f);
        _world.Host.Step(2);

        // Differs from `Placed`, so a shake that restored its starting position when it ended
        // would fail here.
        var moved = new Vector3(0, 7, -6);
        _camera.Transform.LocalPosition = moved; // what a framing blend does in its routine
        _world.Host.Step(40);

        Assert.Equal(moved, _camera.Transform.LocalPosition);
    }
}
