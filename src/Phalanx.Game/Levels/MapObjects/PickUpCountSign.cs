using System.Numerics;
using Phalanx.Engine;
using Phalanx.Engine.Content;
using Phalanx.Engine.Rendering;

namespace Phalanx.Game.Levels.MapObjects;

/// <summary>
/// Shows how many soldiers a pick-up adds: one small soldier figure per soldier on the sign above it, in rows,
/// and the number itself ("+3") in seven-segment bars under them, readable however many soldiers it adds.
/// Built once before the first frame, after the level has given the pick-up its count.
/// </summary>
public class PickUpCountSign : Component
{
    [Tunable]
    private MapObjectAddCharacter? _pickUp = null;

    [Tunable]
    private Transform? _marksRoot = null;

    [Tunable]
    [Range(1, 20)]
    private int _perRow = 5;

    [Tunable]
    [Range(0.01, 5)]
    private float _spacing = 0.22f;

    [Tunable]
    private string _materialId = "marker";

    [Tunable]
    private Color? _color = null;

    // Where the number "+N" goes (a child of the sign) and how tall its characters are; no root, no number.
    [Tunable]
    private Transform? _numberRoot = null;

    [Tunable]
    [Range(0.01, 5)]
    private float _digitHeight = 0.3f;

    [Tunable]
    [Range(0.001, 1)]
    private float _digitDepth = 0.04f;

    // The sign turns, so the number is on both faces: a second copy this far behind the number root (the
    // board's back face), laid out to read from that side.
    [Tunable]
    [Range(0, 5)]
    private float _backOffset = 0.1f;

    private readonly List<SceneObject> _marks = new();
    private readonly List<SceneObject> _digitBars = new();

    /// <summary>The bars of the number "+N" on both faces of the sign (seven-segment style).</summary>
    public IReadOnlyList<SceneObject> DigitBars => _digitBars;

    /// <summary>The figures on the sign, one per soldier.</summary>
    public IReadOnlyList<SceneObject> Marks => _marks;

    protected override void OnBeforeFirstFrame()
    {
        if (_pickUp is null || _marksRoot is null)
        {
            return;
        }

        var count = _pickUp.Count;
        var rows = (count + _perRow - 1) / _perRow;
        for (var i = 0; i < count; i++)
        {
            var row = i / _perRow;
            var inRow = Math.Min(_perRow, count - (row * _perRow));
            var column = i % _perRow;
            var mark = World.CreateObject($"Mark{i + 1}", _marksRoot.SceneObject);
            mark.Transform.LocalPosition = new Vector3((column - ((inRow - 1) * 0.5f)) * _spacing, ((rows - 1) * 0.5f - row) * _spacing * 1.6f, 0f);
            mark.Transform.LocalScale = new Vector3(0.12f, 0.26f, 0.12f);
            var renderer = mark.AddComponent<MeshRenderer>();
            renderer.Mesh = MeshKind.Capsule;
            renderer.MaterialId = _materialId;
            renderer.ColorOverride = _color;
            renderer.CastShadows = false;
            _marks.Add(mark);
        }

        BuildNumber(count);
    }

    private void BuildNumber(int count)
    {
        if (_numberRoot is null)
        {
            return;
        }

        var bars = SegmentDigits.Plus(count);

        // Seen from the front face (+z, towards the viewer in front of it) local +x runs to the viewer's left,
        // so the front copy is mirrored to read left to right; the back copy is not.
        for (var i = 0; i < bars.Count * 2; i++)
        {
            var back = i >= bars.Count;
            var (centre, size) = bars[i % bars.Count];
            var x = back ? centre.X : -centre.X;
            var bar = World.CreateObject($"Bar{i + 1}", _numberRoot.SceneObject);
            bar.Transform.LocalPosition = new Vector3(x * _digitHeight, centre.Y * _digitHeight, back ? -_backOffset : 0f);
            bar.Transform.LocalScale = new Vector3(size.X * _digitHeight, size.Y * _digitHeight, _digitDepth);
            var renderer = bar.AddComponent<MeshRenderer>();
            renderer.Mesh = MeshKind.Box;
            renderer.MaterialId = _materialId;
            renderer.ColorOverride = _color;
            renderer.CastShadows = false;
            _digitBars.Add(bar);
        }
    }
}
