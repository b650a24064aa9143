using Phalanx.Engine.Storage;

namespace Phalanx.Desktop.Platform;

/// <summary>
/// The window's size, position and full-screen flag as the player left them, kept in the preferences so
/// the next run opens the same way. Sizes are clamped on load, and a position that would put the window
/// off every monitor (a monitor unplugged since) is dropped, so a damaged or stale entry cannot hide it.
/// </summary>
internal readonly record struct WindowPlacement(int Width, int Height, int? X, int? Y, bool Fullscreen)
{
    public const string WIDTH_KEY = "WINDOW_WIDTH_KEY";
    public const string HEIGHT_KEY = "WINDOW_HEIGHT_KEY";
    public const string X_KEY = "WINDOW_X_KEY";
    public const string Y_KEY = "WINDOW_Y_KEY";
    public const string FULLSCREEN_KEY = "WINDOW_FULLSCREEN_KEY";

    public const int MinWidth = 180;
    public const int MinHeight = 320;
    public const int MaxSide = 16384;

    /// <summary>Pixels of the window's top strip that must lie on a monitor for the position to be kept.</summary>
    public const int MinVisible = 48;

    public static WindowPlacement Load(PreferenceStore prefs, int defaultWidth, int defaultHeight)
    {
        var width = Math.Clamp(prefs.GetInt(WIDTH_KEY, defaultWidth), MinWidth, MaxSide);
        var height = Math.Clamp(prefs.GetInt(HEIGHT_KEY, defaultHeight), MinHeight, MaxSide);
        int? x = prefs.HasKey(X_KEY) && prefs.HasKey(Y_KEY) ? prefs.GetInt(X_KEY) : null;
        int? y = x is null ? null : prefs.GetInt(Y_KEY);
        return new WindowPlacement(width, height, x, y, prefs.GetInt(FULLSCREEN_KEY) != 0);
    }

    public void Save(PreferenceStore prefs)
    {
        prefs.SetInt(WIDTH_KEY, Width);
        prefs.SetInt(HEIGHT_KEY, Height);
        if (X is { } x && Y is { } y)
        {
            prefs.SetInt(X_KEY, x);
            prefs.SetInt(Y_KEY, y);
        }

        prefs.SetInt(FULLSCREEN_KEY, Fullscreen ? 1 : 0);
    }

    /// <summary>This placement with its position dropped unless the window's top strip is on one of the monitors.</summary>
    public WindowPlacement FitTo(IReadOnlyList<(int X, int Y, int Width, int Height)> monitors)
    {
        if (X is not { } x || Y is not { } y)
        {
            return this;
        }

        foreach (var m in monitors)
        {
            var visibleWidth = Math.Min(x + Width, m.X + m.Width) - Math.Max(x, m.X);
            var topInside = y >= m.Y && y + MinVisible <= m.Y + m.Height;
            if (visibleWidth >= MinVisible && topInside)
            {
                return this;
            }
        }

        return this with { X = null, Y = null };
    }
}
