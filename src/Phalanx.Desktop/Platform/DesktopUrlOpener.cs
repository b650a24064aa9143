using System.ComponentModel;
using System.Diagnostics;
using Phalanx.Engine;
using Phalanx.Game.UI;

namespace Phalanx.Desktop.Platform;

/// <summary>
/// Opens web addresses in the desktop's browser. The address is checked again here and handed over as
/// one argument, never through a shell, so nothing in it can become a command.
/// </summary>
internal sealed class DesktopUrlOpener(Log log) : IUrlOpener
{
    public void Open(string url)
    {
        if (!WebAddress.IsWeb(url))
        {
            log.Error($"Refused to open '{url}': only http and https addresses are opened.");
            return;
        }

        var address = new Uri(url).AbsoluteUri;
        var start = OperatingSystem.IsWindows()
            ? new ProcessStartInfo(address) { UseShellExecute = true }
            : new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false, ArgumentList = { address } };
        try
        {
            using var process = Process.Start(start);
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException)
        {
            log.Error($"Could not open {address}: {e.Message}");
        }
    }
}
