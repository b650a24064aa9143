using Phalanx.Engine;
using Phalanx.Engine.Content;
using Phalanx.Engine.Ui;

namespace Phalanx.Game.UI.Store;

/// <summary>
/// The store's tabs: one button per category panel; a tap shows that panel alone. Every time the store
/// opens it starts on the first tab (the head skins, which the preview follows).
/// </summary>
public sealed class GUIStoreTabs : Component
{
    [Tunable]
    private List<UiButton> _tabs = new();

    // Panel i belongs to tab i; a panel builds its pages when it becomes active.
    [Tunable]
    private List<SceneObject> _panels = new();

    private readonly List<Action> _handlers = new();
    private int _current = -1;

    public int Current => _current;

    public int Count => Math.Min(_tabs.Count, _panels.Count);

    /// <summary>Shows panel <paramref name="index"/> and hides the others; out of range does nothing.</summary>
    public void Select(int index)
    {
        if (index < 0 || index >= Count)
        {
            return;
        }

        _current = index;
        for (var i = 0; i < _panels.Count; i++)
        {
            if (_panels[i].Exists())
            {
                _panels[i].SetActive(i == index);
            }
        }

        for (var i = 0; i < _tabs.Count; i++)
        {
            SetSelectedLook(_tabs[i], i == index);
        }
    }

    protected override void OnBecameActive()
    {
        _handlers.Clear();
        for (var i = 0; i < _tabs.Count; i++)
        {
            var index = i;
            Action handler = () => Select(index);
            _handlers.Add(handler);
            if (_tabs[i].Exists())
            {
                _tabs[i].Clicked += handler;
            }
        }

        Select(0);
    }

    protected override void OnBecameInactive()
    {
        for (var i = 0; i < _tabs.Count && i < _handlers.Count; i++)
        {
            if (_tabs[i].Exists())
            {
                _tabs[i].Clicked -= _handlers[i];
            }
        }

        _handlers.Clear();
    }

    // A tab's first child is its selected look.
    private static void SetSelectedLook(UiButton? tab, bool selected)
    {
        if (tab.Exists() && tab.Transform.ChildCount > 0)
        {
            tab.Transform.GetChild(0).SceneObject.SetActive(selected);
        }
    }
}
