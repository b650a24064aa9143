/*
 * Rebuilds its rows from scratch at each activation: the previous rows are hidden and destroyed,
 * then one row is instantiated and initialized per entry of the level controller's survive list.
 * The layout and the power label come last. This class refreshes nothing between activations, so
 * progress made meanwhile shows at the next one.
 */
using System.Globalization;
using Phalanx.Engine;
using Phalanx.Engine.Content;
using Phalanx.Engine.Ui;
using Phalanx.Game.Levels;

namespace Phalanx.Game.UI.Screens;

/// <summary>
/// The survive level list, rebuilt at every activation from the saved survive progress, with the squad's
/// power beside it for comparison.
/// </summary>
public sealed class SurviveLevelsScreen : GUIScreen
{
    [Tunable]
    private SceneObject? _itemsParent = null;

    [Tunable]
    private Template? _itemTemplate = null;

    [Tunable]
    private UiLabel? _playerPowerLabel = null;

    private readonly List<GUISurviveLevelItem> _items = new();

    public IReadOnlyList<GUISurviveLevelItem> Items => _items;

    protected override void OnBecameActive()
    {
        foreach (var item in _items)
        {
            if (item.Exists())
            {
                item.SceneObject.SetActive(false);
                World.Destroy(item.SceneObject);
            }
        }

        _items.Clear();
        if (_itemTemplate is not null && _itemsParent.Exists() && LevelsController.Instance is { } levels)
        {
            foreach (var level in levels.SurviveLevels)
            {
                var item = World.Instantiate(_itemTemplate, _itemsParent).GetComponent<GUISurviveLevelItem>()
                    ?? throw new ContentException(Name, "itemTemplate", "the item template has no GUISurviveLevelItem");
                item.Initialize(level);
                _items.Add(item);
            }

            // Arranged once after the loop, when the new rows are all in place.
            _itemsParent!.GetComponent<UiLayoutGroup>()?.Arrange();
        }

        if (_playerPowerLabel.Exists())
        {
            // Without a squad or its POWER stat the label reads 0. "G7" keeps seven significant
            // digits, and the invariant culture fixes the decimal point: 1234.5 shows as "1234.5"
            // in any locale.
            var power = SquadLookup.Power(World)?.Value ?? 0f;
            _playerPowerLabel!.Text = power.ToString("G7", CultureInfo.InvariantCulture);
        }
    }
}
