/*
 * Reports whatever network state the test sets, starting as reachable.
 */
using Phalanx.Game.Services.Platform;

namespace Phalanx.Game.Tests.Services.Fixtures;

public sealed class FakeReachability : INetworkReachability
{
    public bool IsReachable { get; set; } = true;
}
