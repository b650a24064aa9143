using Phalanx.Engine;
using Phalanx.Engine.Content;
using Phalanx.Engine.Ui;
using Phalanx.Game.Core;

namespace Phalanx.Game.UI.Store;

/// <summary>The store: the head skins and perks by category, with the 3D preview of the chosen head behind it.</summary>
public sealed class StoreScreen : GUIScreen
{
    [Tunable]
    private UiButton? _backButton = null;

    private bool _isLeaving;

    public void BackButtonHandler()
    {
        // Home unloads the preview scene; the loader refuses a second request while it runs.
        if (_isLeaving || SceneManagerController.Instance is { IsBusy: true })
        {
            return;
        }

        _isLeaving = true;
        GameEvents.RaiseHomeButtonClicked();
    }

    public override bool HandleEscape()
    {
        BackButtonHandler();
        return true;
    }

    protected override void OnBecameActive()
    {
        _isLeaving = false;
        if (_backButton.Exists())
        {
            _backButton.Clicked += BackButtonHandler;
        }
    }

    protected override void OnBecameInactive()
    {
        if (_backButton.Exists())
        {
            _backButton.Clicked -= BackButtonHandler;
        }
    }
}
