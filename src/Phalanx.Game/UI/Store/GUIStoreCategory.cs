/*
 * On activation the category's items are grouped by page, pages and buttons are instantiated on
 * the strip, and the scroller is reset to page 0 and subscribed to. A swipe changes the page index
 * at once and starts the Slide routine, which moves the strip and afterwards tells the scroller
 * which page is selected. The busy flag spans the slide, keeping index and strip position in step.
 * Deactivation unsubscribes, and the next activation builds everything anew.
 */
using System.Collections;
using System.Numerics;
using Phalanx.Engine;
using Phalanx.Engine.Content;
using Phalanx.Engine.Routines;
using Phalanx.Engine.Ui;
using Phalanx.Game.Economy.Store;

namespace Phalanx.Game.UI.Store;

/// <summary>
/// One category of the store as pages of six items side by side on a strip; the scroller's swipes slide the
/// strip one page at a time over 0.4 seconds (requests during a slide are ignored).
/// </summary>
public sealed class GUIStoreCategory : Component
{
    /// <summary>
    /// Serves both as the distance between neighbouring pages and as the length of one slide, so a
    /// swipe lands exactly on a page.
    /// </summary>
    public const float OFFSET = 1610f;
    public const float ANCHORED_POSITION_Y = -487f;
    public const float SWITCH_DURATION = 0.4f;

    [Tunable]
    private StoreCategoryType _category = StoreCategoryType.None;

    [Tunable]
    private Template? _itemTemplate = null;

    [Tunable]
    private Template? _pageTemplate = null;

    [Tunable]
    private UiRect? _pageStrip = null;

    [Tunable]
    private GUIScreenScroller? _scroller = null;

    private readonly List<GUIItemsPage> _pages = new();
    private readonly Dictionary<int, List<StoreItemSettings>> _itemsByPages = new();
    private readonly List<GUIStoreItem> _buttons = new();
    /// <summary>
    /// True from activation to deactivation; guards against a second build and a double
    /// subscription to the scroller.
    /// </summary>
    private bool _isSelected;
    private List<StoreItemSettings> _items = new();
    private StoreItemSettings? _selected;
    private int _currentPageIndex;
    private bool _isBusy;
    private Action<bool>? _swipeHandler;

    public int CurrentPageIndex => _currentPageIndex;

    public bool IsBusy => _isBusy;

    public IReadOnlyList<GUIItemsPage> Pages => _pages;

    public IReadOnlyList<GUIStoreItem> Buttons => _buttons;

    public IReadOnlyDictionary<int, List<StoreItemSettings>> ItemsByPages => _itemsByPages;

    /// <summary>
    /// A snapshot taken by Build; a selection made later does not change it until the next build.
    /// </summary>
    public StoreItemSettings? SelectedWhenBuilt => _selected;

    /// <summary>Turns one page (true: to the next); ignored while a slide runs or at either end.</summary>
    public void Swipe(bool toNext)
    {
        if (_isBusy || _pageStrip is null)
        {
            return;
        }

        // On the last of three pages a further step gives Clamp(3, 0, 2) = 2, the current page, so
        // nothing moves. Without pages the upper bound would be -1, and Math.Clamp throws when the
        // maximum is below the minimum; Math.Max prevents that.
        var page = Math.Clamp(_currentPageIndex + (toNext ? 1 : -1), 0, Math.Max(0, _pages.Count - 1));
        if (page == _currentPageIndex)
        {
            return;
        }

        _currentPageIndex = page;
        // Later pages lie to the right, so the strip moves left to reach them: from page 0 to 1, x
        // goes from 0 to -1610. The target is relative to the present position, which is why a
        // swipe during a slide must be refused.
        var target = _pageStrip.AnchoredPosition + new Vector2(toNext ? -OFFSET : OFFSET, 0);
        StartRoutine(Slide(target));
    }

    protected override void OnBecameActive()
    {
        if (_isSelected)
        {
            return;
        }

        // Cleared here so that a slide which never reached its last line cannot leave swiping
        // blocked.
        _isBusy = false;
        _isSelected = true;
        _currentPageIndex = 0;
        Build();
        _swipeHandler ??= Swipe;
        if (_scroller.Exists())
        {
            _scroller.OnSwiped += _swipeHandler;
        }
    }

    protected override void OnBecameInactive()
    {
        if (_scroller.Exists() && _swipeHandler is not null)
        {
            _scroller.OnSwiped -= _swipeHandler;
        }

        _isSelected = false;
    }

    private void Build()
    {
        foreach (var page in _pages)
        {
            if (page.Exists())
            {
                page.SceneObject.SetActive(false);
                World.Destroy(page.SceneObject);
            }
        }

        _pages.Clear();
        _buttons.Clear();
        _itemsByPages.Clear();
        if (_pageStrip.Exists())
        {
            // Page 0 sits at x = 0 on the strip, so the strip returns to zero along with the page
            // index.
            _pageStrip.AnchoredPosition = Vector2.Zero;
        }

        var store = IngameStoreController.Instance;
        _items = store?.GetSettingsByCategory(_category) ?? new List<StoreItemSettings>();
        _selected = store?.GetSelected(_category);
        for (var i = 0; i < _items.Count; i++)
        {
            // Integer division fills pages in order: items 0 to 5 go to page 0, items 6 to 11 to
            // page 1. Thirteen items make three pages, the last holding one.
            var p = i / GUIItemsPage.ITEMS_PER_PAGE;
            if (!_itemsByPages.TryGetValue(p, out var list))
            {
                list = new List<StoreItemSettings>();
                _itemsByPages[p] = list;
            }

            list.Add(_items[i]);
        }

        if (_pageTemplate is not null && _itemTemplate is not null && _pageStrip.Exists())
        {
            // The keys run from 0 without gaps because pages were filled in order, so counting up
            // to Count finds each of them.
            for (var p = 0; p < _itemsByPages.Count; p++)
            {
                var pageObject = World.Instantiate(_pageTemplate, _pageStrip.SceneObject);
                pageObject.Transform.LocalScale = Vector3.One;
                var page = pageObject.GetComponent<GUIItemsPage>()
                    ?? throw new ContentException(Name, "pageTemplate", "the page template has no GUIItemsPage");
                if (pageObject.GetComponent<UiRect>() is { } pageRect)
                {
                    // Page 2 is placed at x = 3220 and comes into view when the strip stands at
                    // -3220.
                    pageRect.AnchoredPosition = new Vector2(OFFSET * p, ANCHORED_POSITION_Y);
                }

                _pages.Add(page);
                var items = _itemsByPages[p];
                for (var i = 0; i < items.Count; i++)
                {
                    // Here i counts within the page, not within the category. A missing slot makes
                    // SlotFor return the page object itself as parent.
                    var button = World.Instantiate(_itemTemplate, page.SlotFor(i)).GetComponent<GUIStoreItem>()
                        ?? throw new ContentException(Name, "itemTemplate", "the item template has no GUIStoreItem");
                    button.Transform.LocalScale = Vector3.One;
                    button.Initialize(items[i]);
                    _buttons.Add(button);
                }

                page.Arrange();
            }
        }

        if (_scroller.Exists())
        {
            // The page count has to be known before SetSelected decides whether the next button
            // shows.
            _scroller.Initialize(_itemsByPages.Count);
            _scroller.SetSelected(0);
        }
    }

    /// <summary>
    /// Moves the strip linearly from where it stands to the target, one step per frame; after 0.1
    /// of the 0.4 seconds it has covered a quarter of the way.
    /// </summary>
    private IEnumerator Slide(Vector2 target)
    {
        _isBusy = true;
        var strip = _pageStrip!;
        var start = strip.AnchoredPosition;
        var t = 0f;
        while (t < SWITCH_DURATION)
        {
            strip.AnchoredPosition = start + ((target - start) * Math.Clamp(t / SWITCH_DURATION, 0f, 1f));
            t += World.Time.DeltaTime;
            yield return Wait.NextFrame;
        }

        // The last step in the loop falls short of the target. Setting it exactly keeps an error
        // from building up, since the next swipe starts from this position.
        strip.AnchoredPosition = target;
        if (_scroller.Exists())
        {
            // Dots and buttons change once the strip has arrived, although the page index moved at
            // the start of the swipe.
            _scroller.SetSelected(_currentPageIndex);
        }

        _isBusy = false;
    }
}
