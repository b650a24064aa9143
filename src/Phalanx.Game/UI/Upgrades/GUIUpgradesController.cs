/*
 * Creates a GUIUpgrade button for each entry of the upgrades controller and keeps the set only
 * while the panel is active. Activation builds the buttons and then subscribes to purchases and
 * coin changes; either event re-initialises the existing buttons in place instead of rebuilding
 * them. Deactivation unsubscribes and destroys them, so the next activation starts from an empty
 * list.
 */
using Phalanx.Engine;
using Phalanx.Engine.Content;
using Phalanx.Engine.Ui;
using Phalanx.Game.Core.Persistence;
using Phalanx.Game.Economy.Upgrades;

namespace Phalanx.Game.UI.Upgrades;

/// <summary>
/// The upgrades panel: one button per upgrade, built when the panel becomes active and refreshed after
/// every purchase and every change of the coin balance, so buttons that became (un)affordable switch at once.
/// </summary>
public sealed class GUIUpgradesController : Component
{
    [Tunable]
    private Template? _template = null;

    [Tunable]
    private SceneObject? _container = null;

    /// <summary>
    /// Kept in the order of the controller's Upgrades: Refresh pairs button i with upgrade i, so
    /// skipping or reordering entries in Build would show the wrong upgrade on a button.
    /// </summary>
    private readonly List<GUIUpgrade> _created = new();
    /// <summary>
    /// Held in a field because unsubscribing needs the same delegate; a new lambda passed to -=
    /// would remove nothing.
    /// </summary>
    private Action<double>? _coinsHandler;

    public IReadOnlyList<GUIUpgrade> Created => _created;

    protected override void OnBecameActive()
    {
        Build();
        Upgrade.OnAnyUpgraded += HandleAnyUpgraded;
        _coinsHandler ??= _ => Refresh();
        Saves.SoftCurrency.OnValueChanged += _coinsHandler;
    }

    protected override void OnBecameInactive()
    {
        Upgrade.OnAnyUpgraded -= HandleAnyUpgraded;
        if (_coinsHandler is not null)
        {
            Saves.SoftCurrency.OnValueChanged -= _coinsHandler;
        }

        Clear();
    }

    private void Build()
    {
        Clear();
        if (_template is null || UpgradesController.Instance is not { } controller)
        {
            return;
        }

        var parent = _container.Exists() ? _container : SceneObject;
        foreach (var upgrade in controller.Upgrades)
        {
            var button = World.Instantiate(_template, parent).GetComponent<GUIUpgrade>()
                ?? throw new ContentException(Name, "template", "the upgrade button template has no GUIUpgrade");
            button.Initialize(upgrade);
            _created.Add(button);
        }

        // Runs once after the loop, when the layout group has all its buttons to place.
        parent.GetComponent<UiLayoutGroup>()?.Arrange();
    }

    private void HandleAnyUpgraded(Upgrade upgrade) => Refresh();

    private void Refresh()
    {
        if (UpgradesController.Instance is not { } controller)
        {
            return;
        }

        var upgrades = controller.Upgrades;
        // Stops at the shorter list: with 3 buttons and 2 upgrades only indexes 0 and 1 are
        // refreshed, and an upgrade added later gets no button until the next Build.
        for (var i = 0; i < _created.Count && i < upgrades.Count; i++)
        {
            if (_created[i].Exists())
            {
                _created[i].Initialize(upgrades[i]);
            }
        }
    }

    private void Clear()
    {
        foreach (var button in _created)
        {
            if (button.Exists())
            {
                // Hidden before the destroy call, so the old button is already inactive when Build
                // adds its replacements.
                button.SceneObject.SetActive(false);
                World.Destroy(button.SceneObject);
            }
        }

        _created.Clear();
    }
}
