/*
 * Checks how a window's size, position and full-screen flag are saved, loaded and fitted to the
 * monitors. The restart and first-run tests go through a preference file, while the clamping and
 * half-position tests set keys on a store without a path. xUnit makes a new instance for each
 * case, so the constructor and Dispose give each its own folder.
 */
using Phalanx.Desktop.Platform;
using Phalanx.Engine;
using Phalanx.Engine.Storage;

namespace Phalanx.Desktop.Tests.Platform;

public sealed class WindowPlacementTests : IDisposable
{
    private static readonly (int X, int Y, int Width, int Height)[] TwoMonitors = [(0, 0, 1920, 1080), (1920, 0, 1280, 1024)];

    /// <summary>
    /// The random name keeps cases that run at the same time from reading or deleting each other's
    /// preferences.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "phalanx-window", Guid.NewGuid().ToString("N"));

    public WindowPlacementTests() => Directory.CreateDirectory(_folder);

    private string PrefsPath => Path.Combine(_folder, PreferenceStore.FileName);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Size_position_and_full_screen_survive_a_restart_through_the_preference_file()
    {
        var first = new PreferenceStore(PrefsPath, new Log());
        new WindowPlacement(700, 900, 2000, 40, true).Save(first);
        // Without the flush the second store could open the file before the values are in it.
        first.Flush();

        var next = new PreferenceStore(PrefsPath, new Log());
        Assert.Equal(new WindowPlacement(700, 900, 2000, 40, true), WindowPlacement.Load(next, 540, 960));
    }

    [Fact]
    public void A_first_run_opens_at_the_default_size_where_the_desktop_puts_it()
    {
        var prefs = new PreferenceStore(PrefsPath, new Log());
        Assert.Equal(new WindowPlacement(540, 960, null, null, false), WindowPlacement.Load(prefs, 540, 960));
    }

    [Theory]
    [InlineData(10, 20, WindowPlacement.MinWidth, WindowPlacement.MinHeight)]
    [InlineData(-5, 100000, WindowPlacement.MinWidth, WindowPlacement.MaxSide)]
    [InlineData(800, 600, 800, 600)]
    public void Saved_sizes_are_clamped_so_the_window_stays_usable(int width, int height, int expectedWidth, int expectedHeight)
    {
        var prefs = new PreferenceStore(null, new Log());
        prefs.SetInt(WindowPlacement.WIDTH_KEY, width);
        prefs.SetInt(WindowPlacement.HEIGHT_KEY, height);

        var placement = WindowPlacement.Load(prefs, 540, 960);

        Assert.Equal((expectedWidth, expectedHeight), (placement.Width, placement.Height));
    }

    [Theory]
    [InlineData(100, 50, true)]
    [InlineData(2500, 100, true)]
    [InlineData(-480, 10, true)]
    [InlineData(5000, 100, false)]
    [InlineData(100, 1070, false)]
    [InlineData(100, -30, false)]
    [InlineData(-530, 10, false)]
    public void A_position_is_kept_only_while_the_title_strip_is_on_a_monitor(int x, int y, bool kept)
    {
        // The window is 540 wide, so x = -480 leaves 60 pixels on the first monitor and is kept,
        // while -530 leaves 10 and is dropped. At y = 1070 only 10 rows remain above the edge at
        // 1080.
        var fitted = new WindowPlacement(540, 960, x, y, false).FitTo(TwoMonitors);

        // A rejected position loses both coordinates together, but the size stays.
        Assert.Equal(kept ? (x, y) : ((int?)null, (int?)null), (fitted.X, fitted.Y));
        Assert.Equal((540, 960), (fitted.Width, fitted.Height));
    }

    [Fact]
    public void Half_a_saved_position_counts_as_none()
    {
        var prefs = new PreferenceStore(null, new Log());
        prefs.SetInt(WindowPlacement.X_KEY, 300);

        Assert.Null(WindowPlacement.Load(prefs, 540, 960).X);
    }
}
