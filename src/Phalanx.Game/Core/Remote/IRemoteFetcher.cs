namespace Phalanx.Game.Core.Remote;

/// <summary>Downloads the server's answer; runs off the main thread.</summary>
public interface IRemoteFetcher
{
    Task<string> FetchAsync(string url, TimeSpan timeout, CancellationToken cancellationToken);
}
