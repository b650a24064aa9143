/*
 * Checks the static game events: handlers run synchronously in subscription order, receive the
 * raised value, and are gone after a reset or an unsubscribe. The theories identify an event by
 * its name, and three switches turn that name into an expected payload, a raise call and a
 * subscription. Payloads are compared as text, so events with different signatures share one test
 * body. The handlers live in static state, which is why each test resets it before and after.
 */
using Phalanx.Game.Core;
using Phalanx.Game.Tests.Core.Fixtures;

namespace Phalanx.Game.Tests.Core.Flow;

[Collection(StaticsCollection.Name)]
public sealed class GameEventsTests : IDisposable
{
    public GameEventsTests() => GameStatics.ResetAll();

    /// <summary>
    /// An event is covered by the theories only if it is listed here. It also needs a case in Raise
    /// and in Subscribe, which throw on unknown names, and one in Payload if it carries a value.
    /// </summary>
    public static TheoryData<string> Events => new()
    {
        "OnHomeButtonClicked", "OnGameRestarted", "OnGroupRecieved", "OnSublevelStarted", "OnLeveleForceComplete",
        "OnPlayerKilled", "OnRaidButtonClicked", "OnChestLevelRewardTaken", "OnOfflineRewardClaimed",
    };

    public void Dispose() => GameStatics.ResetAll();

    [Theory]
    [MemberData(nameof(Events))]
    public void Handlers_run_at_once_in_subscription_order_with_the_payload(string name)
    {
        var calls = new List<string>();
        Subscribe(name, p => calls.Add("a:" + p));
        Subscribe(name, p => calls.Add("b:" + p));

        Raise(name);

        var payload = Payload(name);
        // No frame is stepped between the raise and this check, so the handlers must already have
        // run. For "OnGroupRecieved" the expected list is "a:group_7", then "b:group_7".
        Assert.Equal([$"a:{payload}", $"b:{payload}"], calls);
    }

    [Theory]
    [MemberData(nameof(Events))]
    public void Raising_without_subscribers_does_nothing_and_reset_drops_subscribers(string name)
    {
        // With no subscriber the event's delegate is null, and raising it must not throw.
        Raise(name);
        var calls = 0;
        Subscribe(name, _ => calls++);

        GameEvents.Reset();
        Raise(name);

        Assert.Equal(0, calls);
    }

    [Fact]
    public void An_unsubscribed_handler_is_not_called()
    {
        var calls = 0;
        // Each use of the local function's name makes a delegate, but both compare equal, so the
        // removal finds the handler that was added.
        void Handler() => calls++;
        GameEvents.OnPlayerKilled += Handler;
        GameEvents.OnPlayerKilled -= Handler;

        GameEvents.RaisePlayerKilled();

        Assert.Equal(0, calls);
    }

    /// <summary>
    /// Has to agree with the arguments used in Raise. Booleans are written as bool.ToString gives
    /// them, "True" and "False", and names without a case count as events without a payload.
    /// </summary>
    private static string Payload(string name) => name switch
    {
        "OnGroupRecieved" => "group_7",
        "OnLeveleForceComplete" or "OnOfflineRewardClaimed" => "True",
        "OnChestLevelRewardTaken" => "False",
        _ => string.Empty,
    };

    private static void Raise(string name)
    {
        switch (name)
        {
            case "OnHomeButtonClicked": GameEvents.RaiseHomeButtonClicked(); break;
            case "OnGameRestarted": GameEvents.RaiseGameRestarted(); break;
            case "OnGroupRecieved": GameEvents.RaiseGroupRecieved("group_7"); break;
            case "OnSublevelStarted": GameEvents.RaiseSublevelStarted(); break;
            // Raised without an argument, while Payload expects "True", so this case also pins the
            // default value of the parameter.
            case "OnLeveleForceComplete": GameEvents.RaiseLeveleForceComplete(); break;
            case "OnPlayerKilled": GameEvents.RaisePlayerKilled(); break;
            case "OnRaidButtonClicked": GameEvents.RaiseRaidButtonClicked(); break;
            case "OnChestLevelRewardTaken": GameEvents.RaiseChestLevelRewardTaken(false); break;
            case "OnOfflineRewardClaimed": GameEvents.RaiseOfflineRewardClaimed(true); break;
            default: throw new ArgumentOutOfRangeException(nameof(name));
        }
    }

    /// <summary>
    /// Wraps the handler in a new lambda that is not returned, so a subscription made here cannot
    /// be removed with -= and lasts until a reset.
    /// </summary>
    private static void Subscribe(string name, Action<string> handler)
    {
        switch (name)
        {
            case "OnHomeButtonClicked": GameEvents.OnHomeButtonClicked += () => handler(string.Empty); break;
            case "OnGameRestarted": GameEvents.OnGameRestarted += () => handler(string.Empty); break;
            case "OnGroupRecieved": GameEvents.OnGroupRecieved += g => handler(g); break;
            case "OnSublevelStarted": GameEvents.OnSublevelStarted += () => handler(string.Empty); break;
            case "OnLeveleForceComplete": GameEvents.OnLeveleForceComplete += v => handler(v.ToString()); break;
            case "OnPlayerKilled": GameEvents.OnPlayerKilled += () => handler(string.Empty); break;
            case "OnRaidButtonClicked": GameEvents.OnRaidButtonClicked += () => handler(string.Empty); break;
            case "OnChestLevelRewardTaken": GameEvents.OnChestLevelRewardTaken += v => handler(v.ToString()); break;
            case "OnOfflineRewardClaimed": GameEvents.OnOfflineRewardClaimed += v => handler(v.ToString()); break;
            default: throw new ArgumentOutOfRangeException(nameof(name));
        }
    }
}
