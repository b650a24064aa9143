using System.Numerics;
using Phalanx.Engine;
using Phalanx.Engine.Content;
using Phalanx.Engine.Ui;

namespace Phalanx.Game.Perks.Ui;

/// <summary>The level-up offer on the game screen: one card per offered perk over a backdrop.</summary>
public sealed class GUIPerksController : Component
{
    [Tunable]
    private Template? _cardTemplate = null;

    [Tunable]
    private SceneObject? _container = null;

    [Tunable]
    private SceneObject? _backObject = null;

    private readonly List<GUIPerk> _created = new();
    private Action<List<PerkSettings>>? _offerHandler;

    public IReadOnlyList<GUIPerk> Created => _created;

    public bool IsShown => _created.Count > 0;

    public void Show(IReadOnlyList<PerkSettings> perks)
    {
        Clear();
        if (_cardTemplate is null)
        {
            return;
        }

        var parent = _container.Exists() ? _container : SceneObject;
        foreach (var perk in perks)
        {
            var obj = World.Instantiate(_cardTemplate, parent);
            obj.Transform.LocalPosition = Vector3.Zero;
            obj.Transform.LocalScale = Vector3.One;
            var card = obj.GetComponent<GUIPerk>()
                ?? throw new InvalidOperationException($"The perk card template '{_cardTemplate.Path}' has no GUIPerk.");
            card.Initialize(perk);
            _created.Add(card);
        }

        parent.GetComponent<UiLayoutGroup>()?.Arrange();
        SetBack(true);
    }

    /// <summary>Removes every card and the backdrop.</summary>
    public void Clear()
    {
        foreach (var card in _created)
        {
            if (card.Exists())
            {
                // Inactive at once, so a second tap in the same frame finds no button.
                card.SceneObject.SetActive(false);
                World.Destroy(card.SceneObject);
            }
        }

        _created.Clear();
        SetBack(false);
    }

    protected override void OnBecameActive()
    {
        ExpController.OnLvlUpReady += _offerHandler ??= OnLvlUpReady;

        // An offer still waiting (its screen was covered and came back) is shown again and holds the game.
        if (ExpController.Instance is { PendingOffer: { Count: > 0 } offer } exp)
        {
            Show(offer);
            exp.HoldForOffer();
        }
        else
        {
            SetBack(false);
        }
    }

    protected override void OnBecameInactive()
    {
        ExpController.OnLvlUpReady -= _offerHandler;
        Clear();
    }

    private void OnLvlUpReady(List<PerkSettings> perks) => Show(perks);

    private void SetBack(bool shown)
    {
        if (_backObject.Exists())
        {
            _backObject.SetActive(shown);
        }
    }
}
