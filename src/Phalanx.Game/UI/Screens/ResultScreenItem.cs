using Phalanx.Engine;
using Phalanx.Engine.Content;
using Phalanx.Engine.Ui;
using Phalanx.Game.Economy.Store;

namespace Phalanx.Game.UI.Screens;

/// <summary>One won store item on the result screen: its icon.</summary>
public sealed class ResultScreenItem : Component
{
    [Tunable]
    private UiImage? _icon = null;

    public StoreItemSettings? Item { get; private set; }

    public void Initialize(StoreItemSettings item)
    {
        Item = item;
        if (_icon.Exists())
        {
            _icon.Sprite = item.Icon;
        }
    }
}
