/*
 * Checks that the display lookup answers from the DISPLAY and WAYLAND_DISPLAY values its delegate
 * returns: either one is enough and an empty string counts as unset. Off Linux the test returns
 * without asserting.
 */
using Phalanx.Desktop.Platform;

namespace Phalanx.Desktop.Tests.Platform;

public class DisplayCheckTests
{
    [Theory]
    [InlineData(null, null, false)]
    [InlineData("", "", false)]
    [InlineData(":99", null, true)]
    [InlineData(null, "wayland-0", true)]
    public void A_display_is_found_through_the_environment_on_linux(string? display, string? wayland, bool expected)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland };
        Assert.Equal(expected, DisplayCheck.HasDisplay(name => env.GetValueOrDefault(name)));
    }
}
