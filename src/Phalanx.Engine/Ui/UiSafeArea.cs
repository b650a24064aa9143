using System.Numerics;

namespace Phalanx.Engine.Ui;

/// <summary>
/// Fits its rectangle's anchors to the screen's safe area (away from notches and system bars). Put it directly
/// below the canvas. It refits whenever the screen size or safe area changes, before the frame's layout.
/// </summary>
public sealed class UiSafeArea : Component
{
    private Vector4 _fittedArea = new(-1);
    private Vector2 _fittedScreen;

    /// <summary>Sets the anchors of the rectangle on this object now.</summary>
    public void Fit()
    {
        var rect = GetComponent<UiRect>();
        if (rect is null)
        {
            return;
        }

        var screen = World.Screen;
        var area = screen.SafeArea;
        var size = new Vector2(screen.Width, screen.Height);
        rect.AnchorMin = new Vector2(area.X, area.Y) / size;
        rect.AnchorMax = new Vector2(area.X + area.Z, area.Y + area.W) / size;
        rect.AnchoredPosition = Vector2.Zero;
        rect.SizeDelta = Vector2.Zero;
        _fittedArea = area;
        _fittedScreen = size;
    }

    protected internal override void OnBecameActive() => Fit();

    internal void FitIfChanged()
    {
        var screen = World.Screen;
        if (screen.SafeArea != _fittedArea || new Vector2(screen.Width, screen.Height) != _fittedScreen)
        {
            Fit();
        }
    }
}
