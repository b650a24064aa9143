/*
 * Turns engine float colours into raylib bytes or unclamped, alpha-free vectors.
 */
namespace Phalanx.Desktop.Rendering;

internal static class ColorConvert
{
    public static Raylib_cs.Color ToRaylib(Phalanx.Engine.Rendering.Color c) =>
        new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    public static System.Numerics.Vector3 ToVector3(Phalanx.Engine.Rendering.Color c, float k = 1f) => new(c.R * k, c.G * k, c.B * k);

    /// <summary>
    /// Clamped before the cast: 1.5 gives 255, 0.5 gives 128.
    /// </summary>
    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
