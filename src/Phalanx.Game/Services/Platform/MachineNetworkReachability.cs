using System.Net.NetworkInformation;
using Phalanx.Engine;

namespace Phalanx.Game.Services.Platform;

/// <summary>
/// The machine's own answer: some network interface other than loopback is up. A world service of
/// <see cref="INetworkReachability"/> replaces it (tests, a forced-offline run).
/// </summary>
public sealed class MachineNetworkReachability : INetworkReachability
{
    public static readonly MachineNetworkReachability Instance = new();

    public bool IsReachable
    {
        get
        {
            try
            {
                return NetworkInterface.GetIsNetworkAvailable();
            }
            catch (NetworkInformationException)
            {
                return false;
            }
        }
    }

    /// <summary>The world's reachability service, else the machine's.</summary>
    public static INetworkReachability For(World world) => world.GetService<INetworkReachability>() ?? Instance;
}
