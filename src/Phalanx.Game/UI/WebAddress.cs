using Phalanx.Engine;

namespace Phalanx.Game.UI;

/// <summary>
/// The one gate every address passes before the platform opens it: only absolute http and https addresses
/// go through; anything else (files, scripts, custom schemes, malformed text) is refused with a log line.
/// </summary>
public static class WebAddress
{
    public static bool IsWeb(string? address) =>
        !string.IsNullOrWhiteSpace(address)
        && Uri.TryCreate(address, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && !string.IsNullOrEmpty(uri.Host);

    /// <summary>Opens the address through <paramref name="opener"/> (else the world's <see cref="IUrlOpener"/>); returns whether it was handed over.</summary>
    public static bool Open(World world, string? address, Action<string>? opener = null)
    {
        if (!IsWeb(address))
        {
            world.Log.Error($"Refused to open '{address}': only http and https addresses are opened.");
            return false;
        }

        if (opener is not null)
        {
            opener(address!);
            return true;
        }

        if (world.GetService<IUrlOpener>() is { } service)
        {
            service.Open(address!);
            return true;
        }

        world.Log.Info($"No way to open {address} on this host.");
        return false;
    }
}
