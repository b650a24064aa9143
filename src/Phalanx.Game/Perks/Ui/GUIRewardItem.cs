using Phalanx.Engine;
using Phalanx.Engine.Content;
using Phalanx.Engine.Ui;
using Phalanx.Game.Economy.Store;

namespace Phalanx.Game.Perks.Ui;

/// <summary>The small icon of a perk item to be won (the survive list, the result screen): the perk's own picture.</summary>
public sealed class GUIRewardItem : Component
{
    [Tunable]
    private UiImage? _rewardIcon = null;

    public StoreItemPerkSettings? Item { get; private set; }

    public void Initialize(StoreItemPerkSettings settings)
    {
        Item = settings;
        if (_rewardIcon.Exists())
        {
            _rewardIcon.Sprite = settings.PerkSettings?.Icon ?? settings.Icon;
        }
    }
}
