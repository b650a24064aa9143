/*
 * Compares the matrix the renderer hands to GL with the camera component's own projection. Scene
 * builds a headless world with one camera and steps it, the matrix is then made from that world's
 * draw list, and ToPixels carries a world point through it to the screen. The remaining tests fix
 * the handedness and the depth range without relying on the component's projection.
 */
using System.Numerics;
using Phalanx.Desktop.Rendering;
using Phalanx.Engine;
using Phalanx.Engine.Hosting;
using Phalanx.Engine.Rendering;

namespace Phalanx.Desktop.Tests.Rendering;

public class CameraMatricesTests
{
    /// <summary>
    /// The pose and field of view are set before the step, so the draw list read afterwards can
    /// reflect them. The caller owns the host and has to dispose it.
    /// </summary>
    private static (HeadlessHost Host, CameraComponent Camera) Scene(Vector3 position, Vector3 euler)
    {
        var host = new HeadlessHost(new WorldOptions { Seed = 1 });
        var obj = host.World.CreateObject("Camera");
        obj.Transform.Position = position;
        obj.Transform.Rotation = MathUtil.FromEulerDegrees(euler);
        var camera = obj.AddComponent<CameraComponent>();
        camera.FieldOfView = 50f;
        host.Step();
        return (host, camera);
    }

    /// <summary>
    /// Divides by W and maps -1..1 to pixels. Y is flipped because rows count downwards: on a 540
    /// by 960 screen the centre lands on (270, 480) and Y = 1 on row 0. The point must not lie in
    /// the camera's plane, where W is 0.
    /// </summary>
    private static Vector2 ToPixels(Matrix4x4 gl, Vector3 p, int width, int height)
    {
        var clip = Vector4.Transform(new Vector4(p, 1), gl);
        var ndc = new Vector2(clip.X, clip.Y) / clip.W;
        return new Vector2((ndc.X * 0.5f + 0.5f) * width, (0.5f - ndc.Y * 0.5f) * height);
    }

    [Theory]
    [InlineData(0f, 14f, -13f, 42f, 0f, 3f, 0.5f, 4f)]
    [InlineData(5f, 3f, -2f, 10f, -30f, -4f, 1f, 6f)]
    [InlineData(0f, 20f, 0f, 89f, 0f, 2f, 0f, 1f)]
    public void The_renderer_puts_points_where_the_camera_component_says(float px, float py, float pz, float pitch, float yaw, float x, float y, float z)
    {
        var (host, camera) = Scene(new Vector3(px, py, pz), new Vector3(pitch, yaw, 0));
        using var _ = host;
        var screen = host.World.Screen;
        var gl = CameraMatrices.ForGl(host.World.DrawList, screen.Aspect);
        var expected = camera.WorldToScreen(new Vector3(x, y, z));
        var actual = ToPixels(gl, new Vector3(x, y, z), screen.Width, screen.Height);
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
    }

    [Fact]
    public void World_plus_x_is_on_the_right_and_up_is_up()
    {
        var (host, _) = Scene(new Vector3(0, 0, -10), Vector3.Zero);
        using var __ = host;
        var gl = CameraMatrices.ForGl(host.World.DrawList, host.World.Screen.Aspect);
        var right = ToPixels(gl, new Vector3(2, 0, 0), 540, 960);
        var up = ToPixels(gl, new Vector3(0, 2, 0), 540, 960);
        Assert.True(right.X > 270);
        Assert.True(up.Y < 480);
    }

    [Fact]
    public void Depth_runs_from_minus_one_at_the_near_plane_to_one_at_the_far_plane()
    {
        var (host, camera) = Scene(Vector3.Zero, Vector3.Zero);
        using var _ = host;
        var gl = CameraMatrices.ForGl(host.World.DrawList, 1f);
        // Both points lie on the view axis, so the aspect has no influence on their depth.
        var near = Vector4.Transform(new Vector4(0, 0, camera.Near, 1), gl);
        var far = Vector4.Transform(new Vector4(0, 0, camera.Far, 1), gl);
        Assert.Equal(-1f, near.Z / near.W, 3);
        Assert.Equal(1f, far.Z / far.W, 3);
    }
}
