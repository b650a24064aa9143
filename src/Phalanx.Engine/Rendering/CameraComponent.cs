using System.Numerics;

namespace Phalanx.Engine.Rendering;

/// <summary>A perspective camera. The most recently activated live camera with the highest depth draws.</summary>
public sealed class CameraComponent : Component
{
    public float FieldOfView { get; set; } = 60f;

    public float Near { get; set; } = 0.3f;

    public float Far { get; set; } = 500f;

    public Color ClearColor { get; set; } = new(0.35f, 0.55f, 0.8f);

    public int Depth { get; set; }

    /// <summary>World to clip space, left-handed like the world (x right, y up, z forward).</summary>
    public Matrix4x4 ViewProjection
    {
        get
        {
            var view = Matrix4x4.CreateLookAtLeftHanded(Transform.Position, Transform.Position + Transform.Forward, Transform.Up);
            var projection = Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(FieldOfView * MathUtil.Deg2Rad, World.Screen.Aspect, Near, Far);
            return view * projection;
        }
    }

    /// <summary>Projects a world point to screen pixels (y down); z is the distance along the view axis.</summary>
    public Vector3 WorldToScreen(Vector3 world)
    {
        var screen = World.Screen;
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewProjection);
        if (MathF.Abs(clip.W) < 1e-6f)
        {
            return new Vector3(float.NaN, float.NaN, 0);
        }

        var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
        return new Vector3((ndc.X * 0.5f + 0.5f) * screen.Width, (0.5f - ndc.Y * 0.5f) * screen.Height, clip.W);
    }

    /// <summary>A world-space ray through a screen pixel: origin on the near plane and unit direction.</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 pixel)
    {
        var screen = World.Screen;
        var ndcX = pixel.X / screen.Width * 2f - 1f;
        var ndcY = 1f - pixel.Y / screen.Height * 2f;
        Matrix4x4.Invert(ViewProjection, out var inverse);
        var near = Vector4.Transform(new Vector4(ndcX, ndcY, 0f, 1f), inverse);
        var far = Vector4.Transform(new Vector4(ndcX, ndcY, 1f, 1f), inverse);
        var a = new Vector3(near.X, near.Y, near.Z) / near.W;
        var b = new Vector3(far.X, far.Y, far.Z) / far.W;
        return (a, Vector3.Normalize(b - a));
    }

    protected internal override void OnBecameActive() => World.Cameras.Add(this);

    protected internal override void OnBecameInactive() => World.Cameras.Remove(this);
}
