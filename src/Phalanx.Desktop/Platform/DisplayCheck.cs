namespace Phalanx.Desktop.Platform;

/// <summary>
/// Raylib's native window code crashes the process when there is no display, so the host looks before
/// opening a window.
/// </summary>
internal static class DisplayCheck
{
    public const string Message = "No display found: set DISPLAY or run with --headless (or under xvfb-run).";

    public static bool HasDisplay(Func<string, string?> environment)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return true;
        }

        return !string.IsNullOrEmpty(environment("DISPLAY")) || !string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"));
    }
}
