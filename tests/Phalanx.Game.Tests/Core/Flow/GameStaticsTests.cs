/*
 * Finds the static events of the game assembly by reflection and checks that GameStatics.ResetAll
 * empties them, so a newly added event is tested without being registered here. Each event becomes
 * a theory case under its full name; the test looks it up again, subscribes a generated handler
 * and reads the event's backing field before and after the reset. A separate test covers the
 * stored singleton instance.
 */
using System.Linq.Expressions;
using System.Reflection;
using Phalanx.Game.Core;
using Phalanx.Game.Tests.Core.Fixtures;

namespace Phalanx.Game.Tests.Core.Flow;

/// <summary>One reset clears every class-wide event of the game, including ones no list names.</summary>
[Collection(StaticsCollection.Name)]
public sealed class GameStaticsTests : IDisposable
{
    public void Dispose() => GameStatics.ResetAll();

    public static TheoryData<string> StaticEvents()
    {
        var data = new TheoryData<string>();
        foreach (var (type, ev) in FindStaticEvents())
        {
            data.Add($"{type.FullName}.{ev.Name}");
        }

        return data;
    }

    /// <summary>
    /// Guards the theory below: if the scan stopped finding events, few or no cases would run and
    /// nothing would fail.
    /// </summary>
    [Fact]
    public void The_game_has_class_wide_events_to_check() => Assert.True(FindStaticEvents().Count() >= 10);

    [Theory]
    [MemberData(nameof(StaticEvents))]
    public void A_subscriber_of_every_class_wide_event_is_gone_after_the_reset(string name)
    {
        var (type, ev) = FindStaticEvents().Single(e => $"{e.Type.FullName}.{e.Event.Name}" == name);
        // Builds an empty handler with the parameter types of the event's own delegate, so any
        // signature works as long as it returns void.
        var parameters = ev.EventHandlerType!.GetMethod("Invoke")!.GetParameters().Select(p => Expression.Parameter(p.ParameterType)).ToArray();
        var handler = Expression.Lambda(ev.EventHandlerType, Expression.Empty(), parameters).Compile();
        ev.AddEventHandler(null, handler);
        // Proves that the subscription reached the field; without this, the null after the reset
        // would show nothing.
        Assert.NotNull(BackingField(type, ev).GetValue(null));

        GameStatics.ResetAll();

        Assert.Null(BackingField(type, ev).GetValue(null));
    }

    [Fact]
    public void A_stored_single_instance_is_forgotten_after_the_reset()
    {
        using var world = new CoreWorld();
        world.Create<GameController>("Game");
        Assert.NotNull(GameController.Instance);

        GameStatics.ResetAll();

        Assert.Null(GameController.Instance);
    }

    /// <summary>
    /// Open generic types are skipped because their static fields cannot be read without type
    /// arguments. DeclaredOnly keeps each event with the type that declares it.
    /// </summary>
    private static IEnumerable<(Type Type, EventInfo Event)> FindStaticEvents() =>
        typeof(GameStatics).Assembly.GetTypes()
            .Where(t => !t.ContainsGenericParameters)
            .SelectMany(t => t.GetEvents(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.DeclaredOnly).Select(e => (t, e)));

    /// <summary>
    /// A field-like event has a private static field with the event's name. An event with its own
    /// add and remove accessors has none and ends in the exception.
    /// </summary>
    private static FieldInfo BackingField(Type type, EventInfo ev) =>
        type.GetField(ev.Name, BindingFlags.NonPublic | BindingFlags.Static)
        ?? throw new InvalidOperationException($"{type.Name}.{ev.Name} is not a field-like event");
}
