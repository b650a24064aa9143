/*
 * Checks how a singleton component's static Instance follows the life of its objects: empty at
 * first, set when the object first becomes active, taken over by a later instance, and empty again
 * once that one is destroyed. DelayManager serves as the example, and GameControllerSurvive shows
 * that a derived type fills its base type's Instance.
 */
using Phalanx.Game.Core;
using Phalanx.Game.Tests.Core.Fixtures;

namespace Phalanx.Game.Tests.Core.Flow;

[Collection(StaticsCollection.Name)]
public sealed class SingletonComponentTests : IDisposable
{
    private readonly CoreWorld _core = new();

    public void Dispose() => _core.Dispose();

    [Fact]
    public void Instance_is_absent_before_any_was_created()
    {
        Assert.Null(DelayManager.Instance);
    }

    [Fact]
    public void A_second_instance_replaces_the_reference_and_the_first_keeps_working()
    {
        var first = _core.Create<DelayManager>("First");
        var second = _core.Create<DelayManager>("Second");
        var fired = false;

        Assert.Same(second, DelayManager.Instance);
        // The first manager is no longer reachable through Instance but is still updated by the
        // world, so its delay runs out.
        first.Delay(0.1f, () => fired = true);
        _core.Host.RunSeconds(0.2f);
        Assert.True(fired);
    }

    [Fact]
    public void A_destroyed_instance_reads_as_absent_and_is_not_replaced_by_an_older_one()
    {
        _core.Create<DelayManager>("First");
        var second = _core.Create<DelayManager>("Second");

        _core.World.Destroy(second.SceneObject);
        // The first manager still exists here, so a null Instance shows that there is no fallback
        // to it.
        _core.Host.Step();

        Assert.Null(DelayManager.Instance);
    }

    [Fact]
    public void The_survive_controller_is_the_game_controller_instance()
    {
        var survive = _core.Create<GameControllerSurvive>();

        Assert.Same(survive, GameController.Instance);
    }

    [Fact]
    public void An_instance_is_stored_only_once_its_object_is_first_active()
    {
        var obj = _core.World.CreateObject("Inactive");
        // Deactivated before the component is added; on an active object, adding it would already
        // store the instance.
        obj.SetActive(false);
        obj.AddComponent<DelayManager>();
        Assert.Null(DelayManager.Instance);

        obj.SetActive(true);

        Assert.NotNull(DelayManager.Instance);
    }
}
