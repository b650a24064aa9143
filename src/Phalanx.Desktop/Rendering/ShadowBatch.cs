using System.Numerics;
using System.Runtime.InteropServices;
using Phalanx.Engine.Rendering;

namespace Phalanx.Desktop.Rendering;

/// <summary>
/// A frame's blob shadows as two instance runs, filled discs and rings, each in draw-list order, leaving out
/// every shadow whose disc lies wholly outside the camera's view. Arrays are reused: a steady frame allocates
/// nothing.
/// </summary>
internal sealed class ShadowBatch
{
    private readonly ViewPlanes _view = new();
    private ShadowInstance[] _discs = new ShadowInstance[64];
    private ShadowInstance[] _rings = new ShadowInstance[16];

    public ShadowInstance[] Discs => _discs;

    public ShadowInstance[] Rings => _rings;

    public int DiscCount { get; private set; }

    public int RingCount { get; private set; }

    /// <summary>Shadows left out of the last frame: outside the view, or with no size or opacity.</summary>
    public int Culled { get; private set; }

    /// <param name="viewProjection">Row-vector view-projection with OpenGL's depth range; null keeps every shadow.</param>
    public void Build(List<ShadowDraw> shadows, Matrix4x4? viewProjection)
    {
        _view.Set(viewProjection);
        DiscCount = 0;
        RingCount = 0;
        Culled = 0;
        if (_discs.Length < shadows.Count)
        {
            _discs = new ShadowInstance[Math.Max(shadows.Count, _discs.Length * 2)];
        }

        foreach (ref readonly var s in CollectionsMarshal.AsSpan(shadows))
        {
            if (s.Radius <= 0f || s.Color.A <= 0f || _view.Outside(s.Position, s.Radius))
            {
                Culled++;
                continue;
            }

            var instance = new ShadowInstance
            {
                Disc = new Vector4(s.Position, s.Radius),
                Color = ColorConvert.ToRaylib(s.Color),
            };
            if (!s.Ring)
            {
                _discs[DiscCount++] = instance;
                continue;
            }

            if (RingCount == _rings.Length)
            {
                Array.Resize(ref _rings, _rings.Length * 2);
            }

            _rings[RingCount++] = instance;
        }
    }
}
