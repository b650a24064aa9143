/*
 * Multiplies position and size alike, so scaling is about the origin.
 */
using Phalanx.Engine.Ui;

namespace Phalanx.Engine.Tests.Ui;

internal static class UiRectangleExtensions
{
    public static UiRectangle Scaled(this UiRectangle r, float k) => new(r.X * k, r.Y * k, r.Width * k, r.Height * k);
}
