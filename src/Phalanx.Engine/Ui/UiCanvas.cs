using System.Numerics;

namespace Phalanx.Engine.Ui;

/// <summary>
/// Root of a user-interface tree. It covers the whole screen; its size in canvas units is the screen size
/// divided by <see cref="ScaleFactor"/>. A canvas below another canvas is treated as a plain rectangle.
/// </summary>
public sealed class UiCanvas : Component
{
    private float _match;

    /// <summary>The layout's design size; the default is a portrait phone.</summary>
    public Vector2 ReferenceResolution { get; set; } = new(1080, 1920);

    public UiScaleMode ScaleMode { get; set; } = UiScaleMode.ScaleWithScreenSize;

    /// <summary>0 scales by width only, 1 by height only; between blends both (logarithmically).</summary>
    public float MatchWidthOrHeight
    {
        get => _match;
        set => _match = Math.Clamp(value, 0f, 1f);
    }

    public float ConstantScaleFactor { get; set; } = 1f;

    /// <summary>Canvases draw in ascending sort order (ties in activation order) and take input in the reverse.</summary>
    public int SortOrder { get; set; }

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            var screen = World.Screen;
            if (ScaleMode == UiScaleMode.ConstantPixelSize || ReferenceResolution.X <= 0f || ReferenceResolution.Y <= 0f)
            {
                return ConstantScaleFactor > 0f ? ConstantScaleFactor : 1f;
            }

            if (ScaleMode == UiScaleMode.FitReference)
            {
                return MathF.Min(screen.Width / ReferenceResolution.X, screen.Height / ReferenceResolution.Y);
            }

            var logWidth = MathF.Log2(screen.Width / ReferenceResolution.X);
            var logHeight = MathF.Log2(screen.Height / ReferenceResolution.Y);
            return MathF.Pow(2f, logWidth + (logHeight - logWidth) * _match);
        }
    }

    /// <summary>The canvas size in canvas units.</summary>
    public Vector2 Size => new Vector2(World.Screen.Width, World.Screen.Height) / ScaleFactor;

    /// <summary>The screen area the canvas covers, in pixels.</summary>
    public UiRectangle PixelRect => new(0, 0, World.Screen.Width, World.Screen.Height);

    /// <summary>True when no ancestor holds a canvas; only root canvases are drawn and hit-tested as such.</summary>
    public bool IsRoot
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                if (t.SceneObject.GetComponent<UiCanvas>() is { Enabled: true })
                {
                    return false;
                }
            }

            return true;
        }
    }

    internal long ActivationOrder { get; set; }

    public Vector2 ScreenToCanvas(Vector2 screenPixel) => screenPixel / ScaleFactor;

    public Vector2 CanvasToScreen(Vector2 canvasPoint) => canvasPoint * ScaleFactor;

    internal UiAffine RootAffine => new(new Vector2(ScaleFactor), Vector2.Zero);

    internal UiRectangle RootLayout
    {
        get
        {
            var size = Size;
            return new UiRectangle(0, 0, size.X, size.Y);
        }
    }

    protected internal override void OnBecameActive() => UiSystem.Install(World).Register(this);

    protected internal override void OnBecameInactive() => World.GetService<UiSystem>()?.Unregister(this);
}
