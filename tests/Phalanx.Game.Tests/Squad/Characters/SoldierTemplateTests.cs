/*
 * Checks the soldier content behind the squad's tier table: the parts of each template, the
 * differences between tiers, and the agreement with the weapon and upgrade settings. Each test
 * opens its own SquadWorld and inspects templates or settings directly, without running a frame.
 */
using Phalanx.Engine;
using Phalanx.Engine.Animation;
using Phalanx.Engine.Rendering;
using Phalanx.Game.Economy.Upgrades;
using Phalanx.Game.Squad.Characters;
using Phalanx.Game.Squad.Presentation;
using Phalanx.Game.Squad.Weapons.Settings;
using Phalanx.Game.Tests.Core;
using Phalanx.Game.Tests.Squad.Controller;

namespace Phalanx.Game.Tests.Squad.Characters;

[Collection(StaticsCollection.Name)]
public sealed class SoldierTemplateTests
{
    /// <summary>
    /// Paths from the soldier's root. A part that is renamed or moved in a template makes Find
    /// return null and fails that tier.
    /// </summary>
    private static readonly string[] RigParts =
    {
        "Model/Body", "Model/Body/Torso", "Model/Body/Torso/Head", "Model/Body/Torso/ArmL", "Model/Body/Torso/ArmR",
        "Model/Body/Torso/Gun", "Model/Body/Torso/Gun/Muzzle", "Model/Body/LegL", "Model/Body/LegR", "Model/Body/Torso/Head/HeadSkin",
    };

    [Fact]
    public void EveryTierHasASoldierOnTheRigTheAnimatorPoses()
    {
        using var w = new SquadWorld();
        var infos = w.Squad.CharacterInfos;
        // Tiers must run from 1 upwards, in order and without gaps. The last test relies on this
        // when it takes the final entry as the highest tier.
        Assert.Equal(Enumerable.Range(1, infos.Count), infos.Select(i => i.Tier));

        foreach (var info in infos)
        {
            var obj = w.World.Instantiate(info.Template);
            var soldier = obj.GetComponent<PlayerCharacter>()!;
            Assert.Equal(info.Tier, soldier.Tier);
            Assert.All(RigParts, p => Assert.NotNull(obj.Transform.Find(p)));
            Assert.Same(obj.Transform.Find("Model/Body/Torso"), soldier.UpperBody);
            Assert.Same(obj.Transform.Find("Model/Body/Torso/Gun"), soldier.WeaponMount);
            Assert.NotNull(soldier.TargetCollider);
            Assert.NotNull(soldier.Agent);
            Assert.Equal("animation/SoldierController", obj.Transform.Find("Model")!.SceneObject.GetComponent<Animator>()!.Controller!.ContentPath);
            Assert.NotNull(obj.GetComponentInChildren<RotatorToTarget>());
            Assert.NotNull(obj.GetComponentInChildren<CharacterSkinController>());
        }
    }

    [Fact]
    public void HigherTiersAreBiggerTougherAndLookDifferent()
    {
        using var w = new SquadWorld();
        var soldiers = w.Squad.CharacterInfos.Select(i => w.World.Instantiate(i.Template)).ToList();
        var scales = soldiers.Select(s => s.Transform.Find("Model")!.LocalScale.Y).ToList();
        var hp = soldiers.Select(s => s.GetComponent<PlayerCharacter>()!.BaseHp).ToList();
        // Equality with a sorted copy allows ties, and the distinct count rules them out, so
        // together they demand a strict rise: 1, 1, 2 passes the first check and fails the second.
        Assert.Equal(scales.Order(), scales);
        Assert.Equal(scales.Count, scales.Distinct().Count());
        Assert.Equal(hp.Order(), hp);
        Assert.Equal(hp.Count, hp.Distinct().Count());

        // Needs a Belt with its own colour override in each template; without one, reading Value
        // throws.
        string Accent(SceneObject s) => s.Transform.Find("Model/Body/Torso/Belt")!.SceneObject.GetComponent<MeshRenderer>()!.ColorOverride!.Value.ToString();
        // Joins the name and scale of each gun part, so two guns count as different when a part
        // differs in either. Positions are not compared.
        string Gun(SceneObject s) => string.Join(",", s.Transform.Find("Model/Body/Torso/Gun/DefaultModel")!.Children.Select(c => c.SceneObject.Name + c.LocalScale));
        Assert.Equal(soldiers.Count, soldiers.Select(Accent).Distinct().Count());
        Assert.Equal(soldiers.Count, soldiers.Select(Gun).Distinct().Count());
    }

    [Fact]
    public void SoldierTableCoversEveryWeaponRowAndTheBoughtSquadsHighestTier()
    {
        using var w = new SquadWorld(withUpgrades: true, withWeapons: true);
        var highest = w.Squad.CharacterInfos[^1].Tier;
        foreach (var settings in w.Weapons!.WeaponSettingsList)
        {
            // Sorting makes the order of the rows irrelevant, while a missing or doubled tier
            // still fails: 1, 2, 2 is not 1, 2, 3.
            Assert.Equal(Enumerable.Range(1, highest), settings.Infos.Select(i => i.Tier).Order());
        }

        var quantity = w.Upgrades!.GetUpgrade<UpgradeQuantity>()!.QuantitySettings!;
        // A bought squad may not reach a tier that has no soldier template.
        Assert.InRange(quantity.MaxTier, 1, highest);
        // The upgrade and the merge each hold the number of soldiers that merge, and the two must
        // be equal.
        Assert.Equal(quantity.CountForMerge, w.Merge.CountToMerge);
    }
}
