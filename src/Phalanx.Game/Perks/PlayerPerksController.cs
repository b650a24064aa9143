using System.Numerics;
using Phalanx.Engine;
using Phalanx.Game.Core;
using Phalanx.Game.Economy.Store;
using Phalanx.Game.UI;

namespace Phalanx.Game.Perks;

/// <summary>
/// Creates the controller of every picked perk under its own object and keeps them for the level; reloads
/// them at every sub-level start. Answers the pause screen's list of collected perks.
/// </summary>
public sealed class PlayerPerksController : Component, IPlayerPerksView
{
    private readonly List<PerkBaseController> _activePerkControllers = new();
    private readonly List<PerkSettings> _collected = new();
    private bool _perkObjectsGiven;

    public IReadOnlyList<PerkBaseController> ActivePerkControllers => _activePerkControllers;

    /// <summary>The picked perks, in the order they were picked.</summary>
    public IReadOnlyList<PerkSettings> Collected => _collected;

    public void GetCollectedPerks(List<PerkView> perks)
    {
        foreach (var perk in _collected)
        {
            perks.Add(new PerkView(perk.Description, perk.Icon));
        }
    }

    /// <summary>Creates the perk's controller and initialises it; a perk without a controller template is only collected.</summary>
    public PerkBaseController? Activate(PerkSettings perk)
    {
        _collected.Add(perk);
        if (perk.PerkController is not { } template)
        {
            return null;
        }

        var obj = World.Instantiate(template, SceneObject);
        obj.Transform.LocalPosition = Vector3.Zero;
        var controller = obj.GetComponent<PerkBaseController>()
            ?? throw new InvalidOperationException($"Perk {perk.Name}: its controller template '{template.Path}' has no perk controller.");
        controller.Initialize(perk);
        _activePerkControllers.Add(controller);
        return controller;
    }

    protected override void OnBecameActive()
    {
        GameEvents.OnPerkActivated += OnPerkActivated;
        GameEvents.OnSublevelStarted += OnSublevelStarted;
    }

    protected override void OnBecameInactive()
    {
        GameEvents.OnPerkActivated -= OnPerkActivated;
        GameEvents.OnSublevelStarted -= OnSublevelStarted;
    }

    private void OnPerkActivated(PerkSettings perk) => Activate(perk);

    private void OnSublevelStarted()
    {
        foreach (var controller in _activePerkControllers)
        {
            if (controller.Exists())
            {
                controller.Reload();
            }
        }

        if (!_perkObjectsGiven && DevOptions.GivesPerkObjects(World))
        {
            GiveEveryPerkObject();
        }
    }

    // Developer aid (--perk-objects): each perk of the store that puts objects in the world, once, as if its card
    // had been picked, so a level can be measured with the heaviest perk load.
    private void GiveEveryPerkObject()
    {
        _perkObjectsGiven = true;
        var given = new List<string>();
        foreach (var item in IngameStoreController.Instance?.GetSettingsByCategory(StoreCategoryType.Perk) ?? [])
        {
            if (item is StoreItemPerkSettings { PerkSettings: { PutsObjectsInWorld: true } perk })
            {
                Activate(perk);
                given.Add(perk.Name);
            }
        }

        World.Log.Info($"--perk-objects: the squad got {string.Join(", ", given)}.");
    }
}
