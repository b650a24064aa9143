/*
 * Checks the address, then downloads the whole answer as text under one deadline; a bad address, a
 * failed status, a time-out or an oversized answer reaches the caller as an exception.
 */
namespace Phalanx.Game.Core.Remote;

/// <summary>An HTTP GET with a time-out; only http and https addresses are fetched, answers up to 1 MiB.</summary>
public sealed class HttpRemoteFetcher : IRemoteFetcher
{
    /// <summary>
    /// The client's own time-out is off because FetchAsync sets one per call.
    /// </summary>
    private static readonly HttpClient Client = new() { Timeout = Timeout.InfiniteTimeSpan, MaxResponseContentBufferSize = 1 << 20 };

    public async Task<string> FetchAsync(string url, TimeSpan timeout, CancellationToken cancellationToken)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            throw new ArgumentException($"'{url}' is not an http or https address.", nameof(url));
        }

        // Whichever comes first, the caller's cancellation or the time-out, cancels the request.
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        limit.CancelAfter(timeout);
        using var response = await Client.GetAsync(uri, HttpCompletionOption.ResponseContentRead, limit.Token).ConfigureAwait(false);
        response.EnsureSuccessStatusCode();
        return await response.Content.ReadAsStringAsync(limit.Token).ConfigureAwait(false);
    }
}
