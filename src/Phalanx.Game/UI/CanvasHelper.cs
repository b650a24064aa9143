/*
 * Turns the safe area from pixels into anchor fractions of the canvas, once the panel's UiRect has
 * been looked up at creation.
 */
using System.Numerics;
using Phalanx.Engine;
using Phalanx.Engine.Ui;

namespace Phalanx.Game.UI;

/// <summary>Fits its panel into the device's safe area once, when created (no re-fit on rotation).</summary>
public sealed class CanvasHelper : Component
{
    private UiRect? _rectTransform;

    public void Fit()
    {
        if (_rectTransform is null)
        {
            return;
        }

        var pixels = GUIManager.Instance?.RootCanvas?.PixelRect
            ?? new UiRectangle(0, 0, World.Screen.Width, World.Screen.Height);
        // A canvas without size would make the divisions below meaningless, so the anchors stay as
        // they were.
        if (pixels.Width <= 0 || pixels.Height <= 0)
        {
            return;
        }

        var safe = World.Screen.SafeArea;
        var min = new Vector2(safe.X, safe.Y);
        var max = min + new Vector2(safe.Z, safe.W);
        // On a 1000 by 2000 canvas, a safe area at (0, 100) sized 1000 by 1800 gives anchors (0,
        // 0.05) and (1, 0.95).
        _rectTransform.AnchorMin = new Vector2(min.X / pixels.Width, min.Y / pixels.Height);
        _rectTransform.AnchorMax = new Vector2(max.X / pixels.Width, max.Y / pixels.Height);
    }

    protected override void OnCreated()
    {
        _rectTransform = GetComponent<UiRect>();
        Fit();
    }
}
