/*
 * Turns button clicks and drags into one OnSwiped event and displays the page state it is given;
 * it does not change the page itself. The listener decides whether a swipe leads anywhere and
 * reports the new page through SetSelected. Initialize has to come before SetSelected, because the
 * visibility of the next button depends on the page count. Input is listened to from activation to
 * deactivation.
 */
using Phalanx.Engine;
using Phalanx.Engine.Content;
using Phalanx.Engine.Ui;

namespace Phalanx.Game.UI.Store;

/// <summary>The page dots, the previous and next buttons and the swipe: tells its category which way to turn.</summary>
public sealed class GUIScreenScroller : Component
{
    // Horizontal drag in canvas units within one drag event that counts as a swipe.
    [Tunable]
    [Range(1, 1000)]
    private float _valueToSwipe = 25f;

    [Tunable]
    private List<SceneObject> _dots = new();

    [Tunable]
    private UiButton? _prevPageButton = null;

    [Tunable]
    private UiButton? _nextPageButton = null;

    [Tunable]
    private UiDragArea? _dragArea = null;

    /// <summary>
    /// Holds -1 until Initialize; with that count the next button stays hidden at index 0, since 0
    /// &lt; -2 is false.
    /// </summary>
    private int _pageCount = -1;
    private int _current;

    /// <summary>True: to the next page; false: to the previous one.</summary>
    public event Action<bool>? OnSwiped;

    public int PageCount => _pageCount;

    public int Current => _current;

    public void Initialize(int pagesCount)
    {
        // Stored before UpdateButtons runs, which compares the index with it.
        _pageCount = pagesCount;
        for (var i = 0; i < _dots.Count; i++)
        {
            if (_dots[i].Exists())
            {
                // Three pages with five dots show dots 0 to 2. Pages beyond the number of dots
                // simply have no dot.
                _dots[i].SetActive(i < pagesCount);
                SetIdleLook(_dots[i], true);
            }
        }

        UpdateButtons(0);
    }

    public void SetSelected(int index)
    {
        for (var i = 0; i < _dots.Count; i++)
        {
            if (_dots[i].Exists())
            {
                // The selected dot is marked by hiding its idle child; the others get theirs back.
                SetIdleLook(_dots[i], i != index);
            }
        }

        UpdateButtons(index);
    }

    /// <summary>One drag event: far enough to the right turns back, to the left turns on.</summary>
    public void HandleDrag(float horizontal)
    {
        // Each event is judged alone and movement is not summed. At the default threshold a delta
        // of 25 does nothing and 26 turns back. One long gesture can raise several swipes, so the
        // listener must cope with repeats.
        if (horizontal > _valueToSwipe)
        {
            OnSwiped?.Invoke(false);
        }
        else if (horizontal < -_valueToSwipe)
        {
            OnSwiped?.Invoke(true);
        }
    }

    protected override void OnBecameActive()
    {
        if (_prevPageButton.Exists())
        {
            _prevPageButton.Clicked += Previous;
        }

        if (_nextPageButton.Exists())
        {
            _nextPageButton.Clicked += Next;
        }

        if (_dragArea.Exists())
        {
            _dragArea.Dragged += Dragged;
        }
    }

    protected override void OnBecameInactive()
    {
        if (_prevPageButton.Exists())
        {
            _prevPageButton.Clicked -= Previous;
        }

        if (_nextPageButton.Exists())
        {
            _nextPageButton.Clicked -= Next;
        }

        if (_dragArea.Exists())
        {
            _dragArea.Dragged -= Dragged;
        }
    }

    private static void SetIdleLook(SceneObject dot, bool shown)
    {
        // The first child is the idle look; a dot without children keeps its appearance.
        if (dot.Transform.ChildCount > 0)
        {
            dot.Transform.GetChild(0).SceneObject.SetActive(shown);
        }
    }

    private void Previous() => OnSwiped?.Invoke(false);

    private void Next() => OnSwiped?.Invoke(true);

    private void Dragged(UiPointerEvent e) => HandleDrag(e.Delta.X);

    private void UpdateButtons(int index)
    {
        _current = index;
        if (_prevPageButton.Exists())
        {
            _prevPageButton.SceneObject.SetActive(index > 0);
        }

        if (_nextPageButton.Exists())
        {
            // With three pages the next button shows at 0 and 1 and hides at 2. With one page or
            // none, both buttons are hidden at index 0.
            _nextPageButton.SceneObject.SetActive(index < _pageCount - 1);
        }
    }
}
