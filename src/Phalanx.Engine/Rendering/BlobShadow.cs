using System.Numerics;
using Phalanx.Engine.Content;

namespace Phalanx.Engine.Rendering;

/// <summary>
/// A blob shadow under the object: a soft dark disc at its feet, so units and pick-ups read as standing on
/// the ground. Shadows are data in the draw list (<see cref="DrawList.Shadows"/>), not objects or mesh
/// renderers of their own, so a crowd's shadows are one cheap pass of the renderer.
/// </summary>
public sealed class BlobShadow : Component
{
    [Tunable]
    [Range(0.01, 50)]
    private float _radius = 0.5f;

    [Tunable]
    [Range(0, 1)]
    private float _opacity = 0.45f;

    [Tunable]
    private Color _color = Color.Black;

    // Height of the disc above the object's origin (feet); a little lift keeps it above the floor it lies on.
    [Tunable]
    private float _lift = 0.03f;

    // A ring keeps the disc's middle clear: a coloured mark around the unit's feet rather than a shadow.
    [Tunable]
    private bool _ring;

    internal int Index { get; set; } = -1;

    /// <summary>Radius at scale 1; the object's scale widens it.</summary>
    public float Radius
    {
        get => _radius;
        set => _radius = value;
    }

    public float Opacity
    {
        get => _opacity;
        set => _opacity = value;
    }

    /// <summary>Height of the disc above the object's origin; negative for objects whose origin is their centre.</summary>
    public float Lift
    {
        get => _lift;
        set => _lift = value;
    }

    public bool Ring
    {
        get => _ring;
        set => _ring = value;
    }

    public Color Color
    {
        get => _color;
        set => _color = value;
    }

    internal void Fill(ref ShadowDraw draw)
    {
        var transform = Transform;
        var position = transform.Position;
        var scale = transform.LossyScale;
        draw.Position = new Vector3(position.X, position.Y + _lift, position.Z);
        draw.Radius = _radius * MathF.Max(scale.X, scale.Z);
        draw.Color = _color.WithAlpha(_color.A * _opacity);
        draw.Ring = _ring;
    }

    protected internal override void OnBecameActive() => BlobShadowPass.Of(World).Add(this);

    protected internal override void OnBecameInactive() => BlobShadowPass.Of(World).Remove(this);
}
