using System.Numerics;

namespace Phalanx.Engine.Ui;

/// <summary>
/// The user interface of one world. In the input phase it lays out every root canvas, finds the top-most
/// raycast graphic under the pointer (canvases by descending sort order, elements in reverse draw order) and
/// sends press and drag notices; in the draw phase it appends the canvases' draws back to front.
/// </summary>
public sealed class UiSystem : IWorldSystem
{
    private readonly List<UiCanvas> _canvases = new();
    private readonly List<UiCanvas> _ordered = new();
    private readonly List<UiHit> _hits = new();
    private readonly UiDrawPass _drawPass;
    private long _nextActivation;
    private IUiPointerHandler? _press;
    private IUiDragHandler? _drag;
    private bool _pressActive;
    private bool _dragging;
    private bool _pressOver;
    private Vector2 _pressScreen;
    private Vector2 _lastScreen;
    private float _pressScale = 1f;

    private UiSystem(World world)
    {
        World = world;
        _drawPass = new UiDrawPass(this);
        Tweens = TweenRunner.Install(world);
    }

    public World World { get; }

    public TweenRunner Tweens { get; }

    /// <summary>The text lookup of this world's interface (the designed texts until a table is chosen).</summary>
    public TextTable Texts { get; } = new();

    /// <summary>
    /// The global input switch. While off, no element takes the pointer; a press or drag in progress is
    /// canceled at the next input phase (its handlers get a canceled up and drag end).
    /// </summary>
    public bool InputEnabled { get; set; } = true;

    /// <summary>Pixels the pointer must move from the press before a drag starts.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>Root canvases in drawing order, as of the last pass.</summary>
    public IReadOnlyList<UiCanvas> Canvases => _ordered;

    /// <summary>The pointer was over a raycast graphic in this frame's input phase (so the world should ignore it).</summary>
    public bool IsPointerOverUi { get; private set; }

    /// <summary>The top-most raycast graphic under the pointer in this frame's input phase.</summary>
    public UiGraphic? HoveredGraphic { get; private set; }

    /// <summary>A button or toggle completed a press, just before its own action runs (interface sounds listen).</summary>
    public event Action<UiSelectable>? ControlPressed;

    /// <summary>The handler holding the current press, if any.</summary>
    public IUiPointerHandler? PressedHandler => _press;

    /// <summary>Returns the world's UI system, creating and registering it (input and draw phases) on first use.</summary>
    public static UiSystem Install(World world)
    {
        var existing = world.GetService<UiSystem>();
        if (existing is not null)
        {
            return existing;
        }

        var ui = new UiSystem(world);
        world.SetService(ui);
        world.AddSystem(ui, WorldPhase.Input);
        world.AddSystem(ui._drawPass, WorldPhase.Draw);
        return ui;
    }

    internal void NotifyPressed(UiSelectable control) => ControlPressed?.Invoke(control);

    /// <summary>True while <paramref name="handler"/> holds the press and the pointer is over it (the pressed look).</summary>
    public bool IsPressed(IUiPointerHandler handler) => _pressActive && ReferenceEquals(_press, handler) && _pressOver;

    /// <summary>The top-most raycast graphic at a screen point, laid out as of now.</summary>
    public UiGraphic? HitTest(Vector2 screenPixel)
    {
        BuildHits();
        var i = FindHit(screenPixel);
        return i < 0 ? null : _hits[i].Graphic;
    }

    /// <summary>The first active button of that name in the world, in creation order.</summary>
    public UiButton? FindButton(string name) => Find<UiButton>(name);

    /// <summary>The first active component of that type on an object of that name; a lookup for tools and tests, not for every frame.</summary>
    public T? Find<T>(string name)
        where T : Component
    {
        foreach (var c in World.FindAll<T>())
        {
            if (c.Name == name && c.IsActiveAndEnabled)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>The element's pixel rectangle clipped by the masks above it; false when nothing of it is visible.</summary>
    public static bool TryGetVisibleScreenRect(UiRect rect, out UiRectangle visible)
    {
        visible = rect.ScreenRect;
        for (var t = rect.Transform.Parent; t is not null; t = t.Parent)
        {
            var obj = t.SceneObject;
            if (obj.GetComponent<UiMask>() is { Enabled: true } && obj.GetComponent<UiRect>() is { } maskRect)
            {
                visible = visible.Intersect(maskRect.ScreenRect);
            }
        }

        return !visible.IsEmpty;
    }

    void IWorldSystem.Step(World world)
    {
        BuildHits();
        var input = world.Input;
        var pos = input.PointerPosition;
        if (_pressActive && !IsLive(_press) && !IsLive(_drag))
        {
            ClearPress();
        }

        if (!InputEnabled)
        {
            HoveredGraphic = null;
            IsPointerOverUi = false;
            CancelPress(pos);
            return;
        }

        var hitIndex = FindHit(pos);
        HoveredGraphic = hitIndex < 0 ? null : _hits[hitIndex].Graphic;
        IsPointerOverUi = hitIndex >= 0;
        var over = hitIndex >= 0 && _hits[hitIndex].Interactable ? ResolvePointerHandler(_hits[hitIndex].Graphic) : null;

        if (input.PointerPressed)
        {
            // A release we never saw (focus loss) must not leave the old press hanging.
            CancelPress(pos);
            if (hitIndex >= 0 && _hits[hitIndex].Interactable)
            {
                BeginPress(pos, over, ResolveDragHandler(_hits[hitIndex].Graphic), _hits[hitIndex].ScaleFactor);
            }

            return;
        }

        if (!_pressActive)
        {
            return;
        }

        _pressOver = over is not null && ReferenceEquals(over, _press);
        if (input.PointerHeld)
        {
            if (_drag is not null && !_dragging && Vector2.Distance(pos, _pressScreen) >= DragThreshold)
            {
                BeginDrag(pos);
            }

            // The frame that starts a drag also reports its movement, so quick swipes are not lost.
            if (_dragging && pos != _lastScreen)
            {
                Call(_drag, MakeEvent(pos, isOver: false, canceled: false), static (h, ev) => ((IUiDragHandler)h).OnDrag(ev));
            }

            _lastScreen = pos;
            return;
        }

        // Released (or the source lost the pointer): finish the drag, then the press.
        if (_dragging && pos != _lastScreen)
        {
            var moved = MakeEvent(pos, isOver: false, canceled: false);
            _lastScreen = pos;
            Call(_drag, moved, static (h, ev) => ((IUiDragHandler)h).OnDrag(ev));
        }

        EndPress(pos, _pressOver, canceled: false);
    }

    internal void Register(UiCanvas canvas)
    {
        if (!_canvases.Contains(canvas))
        {
            canvas.ActivationOrder = ++_nextActivation;
            _canvases.Add(canvas);
        }
    }

    internal void Unregister(UiCanvas canvas) => _canvases.Remove(canvas);

    /// <summary>Root canvases by sort order, ties by activation; an insertion sort keeps it stable and allocation-free.</summary>
    internal List<UiCanvas> OrderCanvases()
    {
        _ordered.Clear();
        foreach (var c in _canvases)
        {
            if (!c.IsActiveAndEnabled || !c.IsRoot)
            {
                continue;
            }

            var i = _ordered.Count;
            _ordered.Add(c);
            while (i > 0 && Compare(_ordered[i - 1], c) > 0)
            {
                _ordered[i] = _ordered[i - 1];
                i--;
            }

            _ordered[i] = c;
        }

        return _ordered;
    }

    private static int Compare(UiCanvas a, UiCanvas b) =>
        a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.ActivationOrder.CompareTo(b.ActivationOrder);

    private static bool IsLive(object? handler) => handler is Component c && c.IsActiveAndEnabled;

    private static IUiPointerHandler? ResolvePointerHandler(UiGraphic graphic)
    {
        for (var t = graphic.Transform; t is not null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is IUiPointerHandler h && components[i].IsActiveAndEnabled)
                {
                    return h.AcceptsPointer ? h : null;
                }
            }

            if (IsRootCanvasObject(t.SceneObject))
            {
                break;
            }
        }

        return null;
    }

    private static IUiDragHandler? ResolveDragHandler(UiGraphic graphic)
    {
        for (var t = graphic.Transform; t is not null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is IUiDragHandler h && components[i].IsActiveAndEnabled)
                {
                    return h is IUiPointerHandler { AcceptsPointer: false } ? null : h;
                }
            }

            if (IsRootCanvasObject(t.SceneObject))
            {
                break;
            }
        }

        return null;
    }

    private static bool IsRootCanvasObject(SceneObject obj) => obj.GetComponent<UiCanvas>() is { Enabled: true } c && c.IsRoot;

    private void BuildHits()
    {
        _hits.Clear();
        foreach (var canvas in OrderCanvases())
        {
            var scale = canvas.ScaleFactor;
            VisitHits(canvas.SceneObject, canvas, true, canvas.RootLayout, canvas.RootAffine, canvas.PixelRect, true, scale);
        }
    }

    private void VisitHits(SceneObject obj, UiCanvas canvas, bool isRoot, in UiRectangle parentLayout, in UiAffine parentAffine, UiRectangle clip, bool interactable, float scale)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        var parts = UiNodeParts.Of(obj);
        parts.Layout(isRoot, canvas, parentLayout, parentAffine, out var layout, out var affine);
        if (parts.Group is { } group)
        {
            if (!group.BlocksInput)
            {
                return;
            }

            interactable &= group.Interactable;
        }

        var visible = affine.Apply(layout).Intersect(clip);
        if (!visible.IsEmpty)
        {
            var components = obj.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is UiGraphic { RaycastTarget: true } g && g.IsActiveAndEnabled)
                {
                    _hits.Add(new UiHit(g, visible, interactable, scale));
                }
            }
        }

        if (parts.Mask is not null)
        {
            clip = visible;
        }

        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            VisitHits(children[i].SceneObject, canvas, false, layout, affine, clip, interactable, scale);
        }
    }

    private int FindHit(Vector2 screen)
    {
        for (var i = _hits.Count - 1; i >= 0; i--)
        {
            if (_hits[i].Visible.Contains(screen))
            {
                return i;
            }
        }

        return -1;
    }

    private void BeginPress(Vector2 pos, IUiPointerHandler? press, IUiDragHandler? drag, float scale)
    {
        if (press is null && drag is null)
        {
            return;
        }

        _press = press;
        _drag = drag;
        _pressActive = true;
        _dragging = false;
        _pressOver = press is not null;
        _pressScreen = pos;
        _lastScreen = pos;
        _pressScale = scale;
        if (_press is not null)
        {
            Call(_press, MakeEvent(pos, isOver: true, canceled: false), static (h, ev) => ((IUiPointerHandler)h).OnPointerDown(ev));
        }

        if (_drag is not null && !_drag.UsesDragThreshold && _pressActive)
        {
            BeginDrag(pos);
        }
    }

    private void BeginDrag(Vector2 pos)
    {
        // The drag takes the press over from a different handler below it (a button inside a scroll list).
        if (_press is not null && !ReferenceEquals(_press, _drag))
        {
            var press = _press;
            _press = null;
            Call(press, MakeEvent(pos, isOver: false, canceled: true), static (h, ev) => ((IUiPointerHandler)h).OnPointerUp(ev));
        }

        _dragging = true;
        Call(_drag, MakeEvent(pos, isOver: true, canceled: false), static (h, ev) => ((IUiDragHandler)h).OnDragBegin(ev));
    }

    private void CancelPress(Vector2 pos)
    {
        if (_pressActive)
        {
            EndPress(pos, isOver: false, canceled: true);
        }
    }

    private void EndPress(Vector2 pos, bool isOver, bool canceled)
    {
        var press = _press;
        var drag = _drag;
        var dragging = _dragging;
        var e = MakeEvent(pos, isOver, canceled);
        ClearPress();
        if (dragging && IsLive(drag))
        {
            Call(drag, e, static (h, ev) => ((IUiDragHandler)h).OnDragEnd(ev));
        }

        if (press is not null && IsLive(press))
        {
            Call(press, e, static (h, ev) => ((IUiPointerHandler)h).OnPointerUp(ev));
        }
    }

    private void ClearPress()
    {
        _press = null;
        _drag = null;
        _pressActive = false;
        _dragging = false;
        _pressOver = false;
    }

    private UiPointerEvent MakeEvent(Vector2 screen, bool isOver, bool canceled)
    {
        var s = _pressScale > 0f ? _pressScale : 1f;
        return new UiPointerEvent
        {
            Position = screen / s,
            Delta = (screen - _lastScreen) / s,
            PressPosition = _pressScreen / s,
            ScreenPosition = screen,
            ScreenDelta = screen - _lastScreen,
            ScaleFactor = s,
            IsOverTarget = isOver,
            IsCanceled = canceled,
        };
    }

    private void Call(object? handler, in UiPointerEvent e, Action<object, UiPointerEvent> call)
    {
        if (handler is null)
        {
            return;
        }

        try
        {
            call(handler, e);
        }
        catch (Exception ex) when (World.HandleError(ex, handler as Component))
        {
        }
    }
}
