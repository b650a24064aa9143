namespace Phalanx.Game.Services.Platform;

/// <summary>Whether the machine reports a network connection (asked at each failed request, never cached).</summary>
public interface INetworkReachability
{
    bool IsReachable { get; }
}
