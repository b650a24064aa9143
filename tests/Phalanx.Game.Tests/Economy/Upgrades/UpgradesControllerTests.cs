/*
 * Checks the controller that owns the player's upgrades: creating them on the first run, selling
 * them for coins or a video, saving them and loading them again. Tests act through the controller
 * or an upgrade, then compare the objects in memory, the coin balance in the static Saves, and
 * often the save file decoded on its own. Restart imitates a new session over the same files,
 * after which a new controller has to be created. Because Saves and the class-wide upgrade event
 * are static, the tests belong to the statics collection.
 */
using System.Formats.Nrbf;
using Phalanx.Engine;
using Phalanx.Game.Core.Persistence;
using Phalanx.Game.Economy.Upgrades;
using Phalanx.Game.Tests.Core;
using Phalanx.Game.Tests.Squad.Fixtures;

namespace Phalanx.Game.Tests.Economy.Upgrades;

[Collection(StaticsCollection.Name)]
public sealed class UpgradesControllerTests : IDisposable
{
    /// <summary>
    /// Inside this class the name File means this constant, so calls to the framework's file class
    /// must be written out as System.IO.File.
    /// </summary>
    private const string File = UpgradesController.FILE_NAME;
    private readonly SquadDataWorld _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void The_first_run_creates_every_upgrade_at_level_one_in_settings_order_and_saves()
    {
        var controller = _game.CreateUpgradesController();
        controller.Initialize();

        Assert.Equal([UpgradeType.Quantity, UpgradeType.AttackSpeed, UpgradeType.Income, UpgradeType.Damage], controller.Upgrades.Select(u => u.Type));
        Assert.All(controller.Upgrades, u => Assert.Equal(1, u.CurrentLevel));
        // The total counts upgrades made, not the sum of levels, so four upgrades at level 1 give
        // 0. The file must exist even though nothing has been bought.
        Assert.Equal(0, controller.TotalUpgradesCount);
        Assert.True(System.IO.File.Exists(_game.SavePath(File)));
    }

    [Fact]
    public void The_saved_levels_decode_with_the_runtime_reader_as_concrete_classes_with_level_and_kind_only()
    {
        var controller = _game.CreateUpgradesController();
        Give(1000);
        // One purchase gives damage a level different from the rest, so the check on levels below
        // can also catch a wrong order.
        controller.BuyWithCoins(controller.GetUpgrade(UpgradeType.Damage)!);

        var root = _game.DecodeSave(File);

        Assert.Equal(UpgradesController.Data.TYPE_NAME, root.TypeName.FullName);
        Assert.Equal(["_upgrades"], root.MemberNames);
        var list = root.GetClassRecord("_upgrades")!;
        // A saved list holds its backing array and a separate size. The array can be longer than
        // the list, so only the first _size entries are upgrades.
        var items = Assert.IsAssignableFrom<SZArrayRecord<SerializationRecord?>>(list.GetArrayRecord("_items")).GetArray()
            .Take(list.GetInt32("_size")).Cast<ClassRecord>().ToList();
        Assert.Equal(
            [UpgradeQuantity.TYPE_NAME, UpgradeAttackSpeed.TYPE_NAME, UpgradeIncome.TYPE_NAME, UpgradeDamage.TYPE_NAME],
            items.Select(i => i.TypeName.FullName));
        // Only level and kind are stored. Price and effect come from the settings, which are
        // attached again on loading.
        Assert.All(items, i => Assert.Equal(["_currentLevel", "_type"], i.MemberNames));
        Assert.All(items, i => Assert.IsType<int>(i.GetRawValue("_currentLevel")));
        // The kind is written as a plain 32-bit integer rather than as an enum record.
        Assert.All(items, i => Assert.IsType<int>(i.GetRawValue("_type")));
        Assert.Equal([1, 1, 1, 2], items.Select(i => i.GetInt32("_currentLevel")));
        // These numbers are the enum values on disk, so renumbering UpgradeType would make
        // existing saves load as other kinds.
        Assert.Equal([1, 2, 3, 4], items.Select(i => i.GetInt32("_type")));
    }

    [Fact]
    public void Purchases_take_the_price_record_the_amount_paid_and_survive_a_restart()
    {
        var controller = _game.CreateUpgradesController();
        Give(10_000);
        var damage = controller.GetUpgrade(UpgradeType.Damage)!;
        var quantity = controller.GetUpgrade(UpgradeType.Quantity)!;
        // Shipped prices: damage 60 + 40 per level, squad size 50 + 35 per level.
        const double expectedSpend = 60 + 100 + 140 + 50;

        Assert.True(controller.BuyWithCoins(damage));
        Assert.True(controller.BuyWithCoins(damage));
        // The price is read before buying because it rises with the level. The third purchase
        // costs 140, and that is what must be recorded.
        var lastDamagePrice = damage.Price;
        Assert.True(controller.BuyWithCoins(damage));
        Assert.Equal(lastDamagePrice, Saves.SpenSoftCurrency.Value);
        Assert.True(controller.BuyWithCoins(quantity));

        Assert.Equal(4, controller.TotalUpgradesCount);
        Assert.Equal(10_000 - expectedSpend, Saves.SoftCurrency.Value, 6);
        // The recorded spend is the amount of the latest purchase and not a running sum: 140 after
        // the third damage upgrade, now 50.
        Assert.Equal(50, Saves.SpenSoftCurrency.Value);

        _game.Restart();
        var next = _game.CreateUpgradesController();
        Assert.Equal(4, next.GetUpgrade(UpgradeType.Damage)!.CurrentLevel);
        Assert.Equal(2, next.GetUpgrade(UpgradeType.Quantity)!.CurrentLevel);
        Assert.Equal(4, next.TotalUpgradesCount);
        // Settings are not in the file, so this shows that loading connects each upgrade to its
        // settings again.
        Assert.NotNull(next.GetUpgrade(UpgradeType.Damage)!.Settings);
        Assert.Equal(10_000 - expectedSpend, Saves.SoftCurrency.Value, 2);
    }

    [Fact]
    public void A_purchase_the_coins_cannot_pay_changes_nothing()
    {
        var controller = _game.CreateUpgradesController();
        var damage = controller.GetUpgrade(UpgradeType.Damage)!;
        // One coin short of the price is the nearest balance that must be refused. Level, coins
        // and recorded spend then stay as they were.
        Give(damage.Price - 1);

        Assert.False(controller.BuyWithCoins(damage));

        Assert.Equal(1, damage.CurrentLevel);
        Assert.Equal(damage.Price - 1, Saves.SoftCurrency.Value);
        Assert.Equal(0, Saves.SpenSoftCurrency.Value);
    }

    [Fact]
    public void An_upgrade_priced_at_zero_is_at_its_maximum_and_cannot_be_bought()
    {
        var controller = _game.CreateUpgradesController();
        controller.SetSettings([new UpgradeSettingsDamage(new UpgradePriceSettings(0, 0), 1f, 0.1f)]);
        // Without a save file, Initialize has to build the upgrades from the replaced settings.
        // File.Delete does not throw when the file is absent.
        System.IO.File.Delete(_game.SavePath(File));
        controller.Initialize();
        Give(100);

        // A balance of 100 would cover a price of 0, so the refusal comes from the rule that a
        // zero price means the maximum level.
        Assert.False(controller.BuyWithCoins(controller.GetUpgrade(UpgradeType.Damage)!));
        Assert.Equal(100, Saves.SoftCurrency.Value);
    }

    [Fact]
    public void A_free_upgrade_is_taken_without_coins_and_leaves_balance_and_spend_alone()
    {
        var controller = _game.CreateUpgradesController();
        var income = controller.GetUpgrade(UpgradeType.Income)!;
        Give(1);
        income.IsFree = true;
        var offerCleared = 0;

        Assert.False(controller.BuyWithCoins(income));
        // TakeFree looks at the mark and not at the balance. It raises the level and calls the
        // callback once, while coins and recorded spend stay the same.
        Assert.True(controller.TakeFree(income, () => offerCleared++));

        Assert.Equal(2, income.CurrentLevel);
        Assert.Equal(1, offerCleared);
        Assert.Equal(1, Saves.SoftCurrency.Value);
        Assert.Equal(0, Saves.SpenSoftCurrency.Value);
        // Damage is not marked as free, so TakeFree must refuse it.
        Assert.False(controller.TakeFree(controller.GetUpgrade(UpgradeType.Damage)!));
    }

    /// <summary>
    /// The fake video answers at once with the given result. Success must clear the offer first and
    /// run the effect after it, while failure stops after the request and leaves the level at 1.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_free_upgrade_is_taken_only_when_its_video_succeeds(bool success)
    {
        var controller = _game.CreateUpgradesController();
        var damage = controller.GetUpgrade(UpgradeType.Damage)!;
        damage.IsFree = true;
        var steps = new List<string>();

        controller.Buy(
            damage,
            (placement, done) =>
            {
                steps.Add("video " + placement);
                done(success);
            },
            onFreeTaken: () => steps.Add("offer cleared"),
            onUpgraded: () => steps.Add("effect"));

        Assert.Equal(success ? ["video upgrade", "offer cleared", "effect"] : ["video upgrade"], steps);
        Assert.Equal(success ? 2 : 1, damage.CurrentLevel);
        // The controller does not reset the flag itself but leaves that to the onFreeTaken
        // callback. The callback here only records a step, so the flag stays set even after
        // success.
        Assert.True(damage.IsFree, "the offer itself clears the flag");
        Assert.Equal(0, Saves.SoftCurrency.Value);
    }

    [Fact]
    public void The_button_rule_buys_with_coins_when_not_free_and_does_nothing_without_a_video_service()
    {
        var controller = _game.CreateUpgradesController();
        var damage = controller.GetUpgrade(UpgradeType.Damage)!;
        var income = controller.GetUpgrade(UpgradeType.Income)!;
        income.IsFree = true;
        // The balance equals the price exactly, which is enough to buy and leaves 0.
        Give(damage.Price);
        var effects = 0;

        controller.Buy(damage, null, onUpgraded: () => effects++);
        // A free upgrade can only be had through a video. With no video delegate, the call must
        // change nothing and must not fall back to coins.
        controller.Buy(income, null, onUpgraded: () => effects++);

        Assert.Equal((2, 1, 1), (damage.CurrentLevel, income.CurrentLevel, effects));
        Assert.Equal(0, Saves.SoftCurrency.Value);
    }

    /// <summary>
    /// Code that holds an upgrade or has subscribed to its events relies on the object staying the
    /// same, so another Initialize must not replace it.
    /// </summary>
    [Fact]
    public void Initialising_again_keeps_the_same_upgrade_objects()
    {
        var controller = _game.CreateUpgradesController();
        controller.Initialize();
        var first = controller.GetUpgrade(UpgradeType.Quantity);

        controller.Initialize();

        Assert.Same(first, controller.GetUpgrade(UpgradeType.Quantity));
    }

    [Fact]
    public void Every_purchase_raises_the_upgrade_event_then_the_class_wide_event_with_the_upgrade()
    {
        var controller = _game.CreateUpgradesController();
        var speed = controller.GetUpgrade(UpgradeType.AttackSpeed)!;
        var order = new List<string>();
        speed.OnUpgraded += () => order.Add("own");
        Upgrade.OnAnyUpgraded += u => order.Add("any " + u.Type);

        // MakeUpgrade raises the level without touching coins. The upgrade's own event comes
        // before the class-wide one, and the new level is already on disk when the call returns.
        speed.MakeUpgrade();

        Assert.Equal(["own", "any AttackSpeed"], order);
        Assert.Equal(2, SavedLevel(UpgradeType.AttackSpeed));
    }

    [Fact]
    public void Purchases_while_the_controller_is_inactive_are_saved_with_the_next_purchase()
    {
        var controller = _game.CreateUpgradesController();
        var damage = controller.GetUpgrade(UpgradeType.Damage)!;
        // An inactive controller does not save when an upgrade changes. The level still rises to 2
        // in memory while the file keeps 1.
        controller.SceneObject.SetActive(false);
        damage.MakeUpgrade();
        Assert.Equal(1, SavedLevel(UpgradeType.Damage));

        controller.SceneObject.SetActive(true);
        // The save writes the current levels and not single changes, so the file jumps from 1 to 3
        // and includes the step made while inactive.
        damage.MakeUpgrade();
        Assert.Equal(3, SavedLevel(UpgradeType.Damage));
    }

    /// <summary>
    /// The cases fail at different depths: bytes that are no valid save, a readable save whose
    /// level 0 lies below the minimum of 1, and a readable save with a valid level but an unknown
    /// class name. Each must lead to the same recovery.
    /// </summary>
    [Theory]
    [InlineData("garbage")]
    [InlineData("level zero")]
    [InlineData("foreign class")]
    public void A_damaged_file_starts_fresh_upgrades_with_a_clear_log_line(string damage)
    {
        var bytes = damage switch
        {
            "garbage" => new byte[] { 0, 1, 0, 0, 0, 255, 255 },
            "level zero" => Phalanx.Engine.Storage.Nrbf.NrbfWriter.WriteToArray(
                new Phalanx.Engine.Storage.Nrbf.NrbfClass(UpgradesController.Data.TYPE_NAME, SaveLibrary.NAME)
                    .Add("_upgrades", Phalanx.Engine.Storage.Nrbf.NrbfList.CreateObjects([
                        new Phalanx.Engine.Storage.Nrbf.NrbfClass(UpgradeDamage.TYPE_NAME, SaveLibrary.NAME).Add("_currentLevel", 0).Add("_type", 4)]))),
            _ => Phalanx.Engine.Storage.Nrbf.NrbfWriter.WriteToArray(
                new Phalanx.Engine.Storage.Nrbf.NrbfClass(UpgradesController.Data.TYPE_NAME, SaveLibrary.NAME)
                    .Add("_upgrades", Phalanx.Engine.Storage.Nrbf.NrbfList.CreateObjects([
                        new Phalanx.Engine.Storage.Nrbf.NrbfClass("Somewhere.Else.Upgrade", SaveLibrary.NAME).Add("_currentLevel", 3).Add("_type", 4)]))),
        };
        // The file has to be in place before the controller exists, so that its first load meets
        // the damage.
        System.IO.File.WriteAllBytes(_game.SavePath(File), bytes);

        var controller = _game.CreateUpgradesController();
        controller.Initialize();

        Assert.Equal(4, controller.Upgrades.Count);
        // All four kinds start at level 1, even though the second and third files name only one
        // upgrade: nothing is taken over from a damaged file.
        Assert.All(controller.Upgrades, u => Assert.Equal(1, u.CurrentLevel));
        // Exactly one error must name the full path of the file, and the damaged file must be kept
        // as one separate copy.
        var error = Assert.Single(_game.LogLines.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains(_game.SavePath(File), error.Message, StringComparison.Ordinal);
        Assert.Single(_game.BrokenCopies(File));
    }

    [Fact]
    public void Kinds_added_since_the_save_join_at_level_one_and_kinds_without_settings_are_kept_but_not_offered()
    {
        var controller = _game.CreateUpgradesController();
        // Copies the settings out now, because the reduced list for the second controller is built
        // from them after the restart.
        var all = controller.SettingsList.ToList();
        Give(1000);
        controller.BuyWithCoins(controller.GetUpgrade(UpgradeType.Income)!);
        controller.BuyWithCoins(controller.GetUpgrade(UpgradeType.Damage)!);

        // A later version drops income and the save lacks nothing; then income comes back.
        _game.Restart();
        var without = _game.CreateUpgradesController();
        // The reduced settings must be set before Initialize, which matches saved upgrades to
        // settings. Income then has none, so it is hidden from GetUpgrade and reported by a
        // warning.
        without.SetSettings(all.Where(s => s.Type != UpgradeType.Income));
        without.Initialize();
        Assert.Null(without.GetUpgrade(UpgradeType.Income));
        Assert.Equal(2, without.GetUpgrade(UpgradeType.Damage)!.CurrentLevel);
        Assert.Contains(_game.LogLines.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("Income", StringComparison.Ordinal));
        // This purchase forces a save while income is hidden. If the controller wrote only the
        // upgrades it offers, the income level would be lost here.
        without.GetUpgrade(UpgradeType.Damage)!.MakeUpgrade();

        _game.Restart();
        var back = _game.CreateUpgradesController();
        // Income returns at level 2, the level bought in the first session, so it survived a save
        // made without its settings.
        Assert.Equal(2, back.GetUpgrade(UpgradeType.Income)!.CurrentLevel);
        Assert.Equal(3, back.GetUpgrade(UpgradeType.Damage)!.CurrentLevel);
    }

    [Fact]
    public void Reading_the_upgrades_lets_the_free_offer_check_them_each_time()
    {
        var controller = _game.CreateUpgradesController();
        var offer = new CountingOffer();
        controller.SetFreeUpgradesProposal(offer);

        // Reading the list and looking up a single upgrade each run the offer check once, which
        // makes two. The offer is handed the whole list of four both times.
        _ = controller.Upgrades;
        _ = controller.GetUpgrade(UpgradeType.Damage);

        Assert.Equal(2, offer.Checks);
        Assert.Equal(4, offer.LastCount);
    }

    /// <summary>
    /// Sets the balance and does not add to it, so an earlier amount is lost.
    /// </summary>
    private static void Give(double coins) => Saves.SoftCurrency.Value = coins;

    /// <summary>
    /// Reads the level from the file and not from memory, which lets tests tell a saved change from
    /// an unsaved one. Single throws if the kind is missing or stored twice.
    /// </summary>
    private int SavedLevel(UpgradeType type)
    {
        var list = _game.DecodeSave(File).GetClassRecord("_upgrades")!;
        var items = ((SZArrayRecord<SerializationRecord?>)list.GetArrayRecord("_items")!).GetArray().Take(list.GetInt32("_size")).Cast<ClassRecord>();
        return items.Single(i => i.GetInt32("_type") == (int)type).GetInt32("_currentLevel");
    }

    /// <summary>
    /// Stands in for the real offer and marks nothing; it only records how often it was asked and
    /// how many upgrades it was shown.
    /// </summary>
    private sealed class CountingOffer : IFreeUpgradesProposal
    {
        public int Checks { get; private set; }

        public int LastCount { get; private set; }

        public void CheckUpgrades(IReadOnlyList<Upgrade> upgrades)
        {
            Checks++;
            LastCount = upgrades.Count;
        }
    }
}
