/*
 * Tells ShapeMath which distance, overlap and ray routine fits a shape.
 */
namespace Phalanx.Engine.Physics;

internal enum ShapeKind
{
    Sphere,
    Box,
    Capsule,
}
