using System.Numerics;
using Phalanx.Engine;

namespace Phalanx.Desktop.Demo;

/// <summary>Walks its object round a circle, facing the way it goes, with a little bob.</summary>
public sealed class DemoWalker : Component
{
    public Vector3 Centre { get; set; }

    public float Radius { get; set; } = 2f;

    /// <summary>Radians per second; negative walks clockwise.</summary>
    public float AngularSpeed { get; set; } = 1f;

    public float Phase { get; set; }

    public float BaseHeight { get; set; } = 0.5f;

    public float BobHeight { get; set; } = 0.1f;

    protected override void OnUpdate()
    {
        var angle = Phase + AngularSpeed * (float)Time.Time;
        var (sin, cos) = MathF.SinCos(angle);
        var position = Centre + new Vector3(cos * Radius, BaseHeight + BobHeight * MathF.Abs(MathF.Sin(angle * 4f)), sin * Radius);
        var heading = AngularSpeed >= 0 ? new Vector3(-sin, 0, cos) : new Vector3(sin, 0, -cos);
        Transform.SetPositionAndRotation(position, MathUtil.YawTowards(heading));
    }
}
