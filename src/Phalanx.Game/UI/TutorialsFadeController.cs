using System.Numerics;
using Phalanx.Engine;
using Phalanx.Engine.Content;
using Phalanx.Engine.Rendering;
using Phalanx.Engine.Ui;

namespace Phalanx.Game.UI;

/// <summary>
/// The tutorial highlighter: dims the whole interface except one control, lets only that control be
/// pressed (through a cut-out that forwards the tap to it) and reports the press once.
/// </summary>
public sealed class TutorialsFadeController : Component
{
    public const string CUT_OUT_NAME = "Tutor";
    public const float CUT_OUT_ALPHA = 0.05f;

    // Far larger than any canvas: the four dim pieces around the cut-out reach past every screen edge.
    private const float DIM_REACH = 20000f;

    [Tunable]
    private UiRect? _fadeRect = null;

    [Tunable]
    private Color _dimColor = new(0f, 0f, 0f, 0.7f);

    private UiImage? _targetImage;
    private UiRect? _targetRect;
    private UiButton? _targetButton;
    private Action? _onClicked;
    private SceneObject? _createdObject;
    private LiftedCaption? _caption;

    public bool IsHighlighting => _createdObject.Exists();

    public SceneObject? CreatedObject => _createdObject.Exists() ? _createdObject : null;

    public UiButton? TargetButton => _targetButton;

    /// <summary>Sets the dimming layer from code (tests, tools).</summary>
    public void Configure(UiRect fadeRect) => _fadeRect = fadeRect;

    /// <summary>The caption shown above the dimming while the highlight is up, or null.</summary>
    public SceneObject? Caption => _caption is { Object: var o } && o.Exists() ? o : null;

    /// <summary>
    /// Highlights the target and calls <paramref name="onClicked"/> once when it is pressed. A
    /// <paramref name="caption"/> (the hint that says what to press) is lifted above the dimming at the same
    /// place on screen while the highlight is up, so it is not dimmed with the rest, and goes back after.
    /// </summary>
    public void CreateTutorial(SceneObject target, Action onClicked, SceneObject? caption = null)
    {
        var rect = target.GetComponent<UiRect>();
        var button = target.GetComponentInChildren<UiButton>(includeInactive: true);
        if (rect is null || button is null || !_fadeRect.Exists())
        {
            return;
        }

        var fade = _fadeRect;

        // One highlight at a time: a new one replaces the old one whole, so no stale cut-out or binding stays.
        EndHighlight();
        _onClicked = onClicked;
        _targetImage = target.GetComponent<UiImage>();
        _targetRect = rect;
        _targetButton = button;
        fade.SceneObject.SetActive(true);
        _createdObject = CreateCutOut(fade);
        _caption = LiftedCaption.Lift(caption, fade);
        _targetButton.Clicked += ClickHandler;
    }

    /// <summary>Ends the highlight: unbinds, reports the press, hides the dimming and removes the cut-out.</summary>
    public void ClickHandler()
    {
        var onClicked = _onClicked;
        EndHighlight();
        onClicked?.Invoke();
    }

    /// <summary>Drops the highlight without reporting a press (the highlighted screen went away).</summary>
    public void Cancel() => EndHighlight();

    protected override void OnCreated()
    {
        if (_fadeRect.Exists())
        {
            _fadeRect.SceneObject.SetActive(false);
        }
    }

    private void EndHighlight()
    {
        if (_targetButton.Exists())
        {
            _targetButton.Clicked -= ClickHandler;
        }

        _targetButton = null;
        _onClicked = null;
        if (_createdObject.Exists())
        {
            World.Destroy(_createdObject);
        }

        _createdObject = null;
        _caption?.PutBack();
        _caption = null;
        if (_fadeRect.Exists())
        {
            _fadeRect.SceneObject.SetActive(false);
        }
    }

    private SceneObject CreateCutOut(UiRect fade)
    {
        var cutOut = World.CreateObject(CUT_OUT_NAME, fade.SceneObject);
        cutOut.Transform.LocalScale = Vector3.One;
        var rect = cutOut.AddComponent<UiRect>();
        var screen = _targetRect!.ScreenRect;
        var scale = fade.Canvas?.ScaleFactor ?? 1f;
        rect.Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, screen.Size / scale);
        rect.SetPivotPosition(screen.Position / scale);
        var image = cutOut.AddComponent<UiImage>();
        image.Sprite = _targetImage?.Sprite;
        image.Color = (_targetImage?.Color ?? Color.White) with { A = CUT_OUT_ALPHA };
        image.RaycastTarget = true;
        var forward = cutOut.AddComponent<UiButton>();
        var target = _targetButton!;
        forward.Clicked += () => target.Press();
        AddDim(cutOut, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 1f), new Vector2(DIM_REACH, DIM_REACH));
        AddDim(cutOut, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 0f), new Vector2(DIM_REACH, DIM_REACH));
        AddDim(cutOut, new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(1f, 0.5f), new Vector2(DIM_REACH, 0f));
        AddDim(cutOut, new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(0f, 0.5f), new Vector2(DIM_REACH, 0f));
        return cutOut;
    }

    private void AddDim(SceneObject cutOut, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 size)
    {
        var piece = World.CreateObject("Dim", cutOut);
        var rect = piece.AddComponent<UiRect>();
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = pivot;
        rect.AnchoredPosition = Vector2.Zero;
        rect.SizeDelta = size;
        var image = piece.AddComponent<UiImage>();
        image.Color = _dimColor;
        image.RaycastTarget = false;
    }
}
