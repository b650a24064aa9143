using Phalanx.Engine;
using Phalanx.Engine.Content;
using Phalanx.Engine.Ui;

namespace Phalanx.Game.UI.Store;

/// <summary>A page of up to six item buttons: the template's slots, filled in order.</summary>
public sealed class GUIItemsPage : Component
{
    public const int ITEMS_PER_PAGE = 6;

    [Tunable]
    private List<SceneObject> _slots = new();

    /// <summary>Where the item at <paramref name="index"/> (0 to 5) of the page goes.</summary>
    public SceneObject SlotFor(int index) => index < _slots.Count && _slots[index].Exists() ? _slots[index] : SceneObject;

    public void Arrange()
    {
        foreach (var slot in _slots)
        {
            slot.GetComponent<UiLayoutGroup>()?.Arrange();
        }
    }
}
