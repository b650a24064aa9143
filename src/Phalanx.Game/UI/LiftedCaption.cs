using System.Numerics;
using Phalanx.Engine;
using Phalanx.Engine.Ui;

namespace Phalanx.Game.UI;

/// <summary>
/// A piece of interface moved for a while onto the highlighter's layer, at the same place on screen, and
/// put back later with its parent, sibling order and rectangle as they were.
/// </summary>
internal sealed class LiftedCaption
{
    private readonly Transform? _parent;
    private readonly int _siblingIndex;
    private readonly Vector2 _anchorMin;
    private readonly Vector2 _anchorMax;
    private readonly Vector2 _pivot;
    private readonly Vector2 _position;
    private readonly Vector2 _size;

    private LiftedCaption(SceneObject caption, UiRect rect)
    {
        Object = caption;
        _parent = caption.Transform.Parent;
        _siblingIndex = caption.Transform.GetSiblingIndex();
        _anchorMin = rect.AnchorMin;
        _anchorMax = rect.AnchorMax;
        _pivot = rect.Pivot;
        _position = rect.AnchoredPosition;
        _size = rect.SizeDelta;
    }

    public SceneObject Object { get; }

    /// <summary>Moves the caption onto the layer, last, keeping where it is drawn; null when there is nothing to move.</summary>
    public static LiftedCaption? Lift(SceneObject? caption, UiRect layer)
    {
        if (!caption.Exists() || caption.GetComponent<UiRect>() is not { } rect)
        {
            return null;
        }

        var screen = rect.ScreenRect;
        var lifted = new LiftedCaption(caption, rect);
        var scale = layer.Canvas?.ScaleFactor ?? 1f;
        caption.Transform.SetParent(layer.Transform, false);
        caption.Transform.SetAsLastSibling();
        rect.Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, screen.Size / scale);
        rect.SetPivotPosition(screen.Position / scale);
        return lifted;
    }

    public void PutBack()
    {
        if (!Object.Exists() || Object.GetComponent<UiRect>() is not { } rect)
        {
            return;
        }

        if (_parent is not null && _parent.SceneObject.Exists())
        {
            Object.Transform.SetParent(_parent, false);
            Object.Transform.SetSiblingIndex(_siblingIndex);
        }

        rect.AnchorMin = _anchorMin;
        rect.AnchorMax = _anchorMax;
        rect.Pivot = _pivot;
        rect.AnchoredPosition = _position;
        rect.SizeDelta = _size;
    }
}
