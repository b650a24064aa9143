using System.Diagnostics;
using System.Globalization;
using Phalanx.Engine.Storage;

namespace Phalanx.Desktop;

/// <summary>
/// Developer hook of the kill test (tools/kill-test.sh): with the environment variable
/// <see cref="Variable"/> set to N, the process kills itself (SIGKILL, no clean-up) at the Nth file
/// replacement of the data folder, after the new bytes are on disk and before the rename. Players never
/// set it; without it nothing is hooked.
/// </summary>
internal static class DevKillHook
{
    public const string Variable = "PHALANX_DEV_KILL_AT_REPLACEMENT";

    public static void Attach(StorageMonitor monitor, Func<string, string?> environment)
    {
        var text = environment(Variable);
        if (string.IsNullOrEmpty(text) || !int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var at) || at < 1)
        {
            return;
        }

        monitor.Replacing += path =>
        {
            if (monitor.ReplacementCount == at)
            {
                Console.Out.Flush();
                Console.Error.WriteLine($"dev: killed at file replacement {at} ({Path.GetFileName(path)})");
                Console.Error.Flush();
                Process.GetCurrentProcess().Kill();
            }
        };
    }
}
