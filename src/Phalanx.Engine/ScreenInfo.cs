using System.Numerics;

namespace Phalanx.Engine;

/// <summary>Size of the surface the world is shown on, in pixels, and the area safe from notches and bars.</summary>
public sealed class ScreenInfo
{
    public int Width { get; private set; } = 540;

    public int Height { get; private set; } = 960;

    /// <summary>Safe area in pixels: x, y of the top-left corner, then width and height.</summary>
    public Vector4 SafeArea { get; set; } = new(0, 0, 540, 960);

    public float Aspect => Height == 0 ? 1f : Width / (float)Height;

    public void Resize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        SafeArea = new Vector4(0, 0, Width, Height);
    }
}
