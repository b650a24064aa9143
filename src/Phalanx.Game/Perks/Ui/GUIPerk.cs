/*
 * Shows one perk and turns a tap into a pick. Initialize fills the card, activation connects the
 * button to SelectHandler, and the handler raises the global perk event, which the perk
 * controllers listen to, before it clears the offer.
 */
using Phalanx.Engine;
using Phalanx.Engine.Content;
using Phalanx.Engine.Ui;
using Phalanx.Game.Core;

namespace Phalanx.Game.Perks.Ui;

/// <summary>One perk card (or a won perk on the result screen): the perk's picture and text; a tap picks it.</summary>
public sealed class GUIPerk : Component
{
    [Tunable]
    private UiImage? _icon = null;

    [Tunable]
    private UiButton? _selectBtn = null;

    [Tunable]
    private UiLabel? _descriptionLabel = null;

    private PerkSettings? _perkSettings;
    private bool _isBound;
    private bool _isPicked;

    public PerkSettings? PerkSettings => _perkSettings;

    public UiButton? SelectButton => _selectBtn;

    public void Initialize(PerkSettings perkSettings)
    {
        _perkSettings = perkSettings;
        // Filling the card again makes it pickable again.
        _isPicked = false;
        if (_descriptionLabel.Exists())
        {
            _descriptionLabel.Text = perkSettings.Description;
        }

        if (_icon.Exists())
        {
            _icon.Sprite = perkSettings.Icon;
        }
    }

    /// <summary>The tap: one pick per card, then the whole offer goes away.</summary>
    public void SelectHandler()
    {
        if (_perkSettings is null || _isPicked)
        {
            return;
        }

        // Set before the event is raised, so a tap handled during the event cannot pick the perk
        // twice.
        _isPicked = true;
        GameEvents.RaisePerkActivated(_perkSettings);
        // Comes last because Clear deactivates and destroys this card; a card with no
        // GUIPerksController above it skips this step.
        SceneObject.GetComponentInParent<GUIPerksController>()?.Clear();
    }

    protected override void OnBecameActive()
    {
        // The flag keeps a single subscription, so one tap calls the handler once.
        if (_selectBtn.Exists() && !_isBound)
        {
            _isBound = true;
            _selectBtn.Clicked += SelectHandler;
        }
    }

    protected override void OnBecameInactive()
    {
        if (_selectBtn.Exists() && _isBound)
        {
            _isBound = false;
            _selectBtn.Clicked -= SelectHandler;
        }
    }
}
