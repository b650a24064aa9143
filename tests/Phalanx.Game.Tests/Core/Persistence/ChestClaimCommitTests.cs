using Phalanx.Engine.Hosting;
using Phalanx.Engine.Storage;
using Phalanx.Game.Core;
using Phalanx.Game.Core.Persistence;
using Phalanx.Game.Economy.Store;
using Phalanx.Game.Levels;
using Phalanx.Game.Levels.Lifecycle;
using Phalanx.Game.Tests.Core.Fixtures;
using Phalanx.Game.UI;
using Phalanx.Game.UI.Screens;

namespace Phalanx.Game.Tests.Core.Persistence;

/// <summary>
/// The chest after the shipped first boss level: what it pays (an item, or coins once every chest item is
/// owned) and its counters reach the disk as one change, whatever file replacement a kill interrupts, so a
/// restart finds the chest either fully claimed or not at all: never the item without its count, never the
/// coins twice.
/// </summary>
[Collection(StaticsCollection.Name)]
public sealed class ChestClaimCommitTests : IDisposable
{
    private const int BOSS_LEVEL = 10;

    private readonly List<TempFolder> _folders = new();

    public ChestClaimCommitTests() => GameStatics.ResetAll();

    public void Dispose()
    {
        GameStatics.ResetAll();
        foreach (var folder in _folders)
        {
            folder.Dispose();
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_kill_at_any_file_replacement_of_a_chest_claim_leaves_all_of_the_claim_or_none(bool everyItemOwned)
    {
        // A clean claim, to learn its replacements and what it pays.
        var clean = NewFolder();
        var cleanMonitor = new StorageMonitor();
        var cleanHost = Start(clean, cleanMonitor);
        var chest = PlayToChest(cleanHost, everyItemOwned);
        var reward = chest.RewardSettings!;
        Assert.Equal(everyItemOwned, reward is StoreItemCurrencySettings);
        var coinsBefore = Saves.SoftCurrency.Value;
        var replaced = new List<string>();
        cleanMonitor.Replacing += p => replaced.Add(Path.GetFileName(p));
        chest.Claim();
        var expected = everyItemOwned
            ? new[] { SaveJournal.FileName, PreferenceStore.FileName }
            : new[] { SaveJournal.FileName, IngameStoreController.FILE_NAME + ".dat", PreferenceStore.FileName };
        Assert.Equal(expected, replaced);
        var claimed = Read(reward);
        Assert.Equal(everyItemOwned ? coinsBefore + ((StoreItemCurrencySettings)reward).CurrencyReward : coinsBefore, claimed.Coins);
        cleanHost.Dispose();

        for (var k = 1; k <= replaced.Count; k++)
        {
            GameStatics.ResetAll();
            var data = NewFolder();
            var monitor = new StorageMonitor();
            var host = Start(data, monitor);
            var offered = PlayToChest(host, everyItemOwned);
            Assert.Equal(reward.Id, offered.RewardSettings!.Id);
            host.World.Prefs.Flush();
            var unclaimed = Read(reward);
            var killAt = monitor.ReplacementCount + k;
            string? killedAt = null;

            // From the kill on, the dead process writes nothing: every later replacement dies before its rename.
            monitor.Replacing += p =>
            {
                if (monitor.ReplacementCount >= killAt)
                {
                    killedAt ??= Path.GetFileName(p);
                    throw new SimulatedKill();
                }
            };
            Assert.Throws<SimulatedKill>(offered.Claim);

            // A killed process does not shut down: the killed host is left as it is, as in a real kill.

            GameStatics.ResetAll();
            using var again = Start(data, new StorageMonitor());
            Assert.True(again.RunUntil(() => Level.Instance is { LevelScene: not null } && IngameStoreController.Instance is not null, 600) >= 0, $"kill {k}: no level after the restart");
            var after = Read(reward);
            var all = killedAt != SaveJournal.FileName;
            Assert.True(after == (all ? claimed : unclaimed), $"kill {k} at {killedAt}: {after}, expected {(all ? claimed : unclaimed)}");
            Assert.Empty(Directory.GetFiles(data, ".*" + AtomicFile.TempSuffix));
            Assert.False(File.Exists(Path.Combine(data, SaveJournal.FileName)));

            // A chest not claimed is offered again; a claimed one is not.
            Assert.True(again.RunUntil(() => GUIManager.Instance?.ActiveScreen is MainScreen or ChestOpenScreen, 600) >= 0, $"kill {k}: no screen after the restart");
            Assert.Equal(!all, GUIManager.Instance!.ActiveScreen is ChestOpenScreen);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_chest_left_open_by_a_kill_is_offered_at_the_next_start_until_claimed_or_declined(bool claim)
    {
        var data = NewFolder();
        var host = Start(data, new StorageMonitor());
        var offered = PlayToChest(host, everyItemOwned: false).RewardSettings!;
        var chestNumber = Saves.ChestNumber.Value;
        host.World.Prefs.Flush();

        // Killed on the chest screen: the won level's commit holds the offer.
        GameStatics.ResetAll();
        var again = Start(data, new StorageMonitor());
        Assert.True(again.RunUntil(() => GUIManager.Instance?.ActiveScreen is MainScreen or ChestOpenScreen, 600) >= 0, "no screen after the restart");
        var chest = Assert.IsType<ChestOpenScreen>(GUIManager.Instance!.ActiveScreen);
        Assert.Equal(1, Saves.IsChestPending.Value);
        again.Step(2);
        Assert.Equal(offered.Id, chest.RewardSettings!.Id);
        Assert.Equal(chestNumber, Saves.ChestNumber.Value);

        if (claim)
        {
            chest.Claim();
            chest.OkButtonHandler();
        }
        else
        {
            chest.NoThanksButtonHandler();
        }

        // Done with the chest, the game goes home and waits on the main screen of the level after the boss.
        Assert.True(again.RunUntil(() => GUIManager.Instance?.ActiveScreen is MainScreen && Level.Instance is { LevelScene: not null }, 600) >= 0, "not home after the chest");
        Assert.Equal(0, Saves.IsChestPending.Value);
        Assert.Equal(chestNumber + 1, Saves.ChestNumber.Value);
        Assert.Equal(claim, IngameStoreController.Instance!.IsItemUnlocked(offered.Category, offered.Id));
        Assert.Equal(BOSS_LEVEL + 1, Saves.CurrentLevel.Value);
        again.World.Prefs.Flush();

        // The next start opens on the main screen: the chest is not offered twice.
        GameStatics.ResetAll();
        using var third = Start(data, new StorageMonitor());
        Assert.True(third.RunUntil(() => GUIManager.Instance?.ActiveScreen is MainScreen or ChestOpenScreen, 600) >= 0, "no screen after the second restart");
        Assert.IsType<MainScreen>(GUIManager.Instance!.ActiveScreen);
        Assert.Equal(chestNumber + 1, Saves.ChestNumber.Value);
    }

    [Fact]
    public void A_kill_at_any_file_replacement_of_the_boss_win_gives_the_win_with_its_chest_or_neither()
    {
        // A clean claim of the boss level's result, to count its replacements.
        var cleanMonitor = new StorageMonitor();
        var cleanHost = Start(NewFolder(), cleanMonitor);
        var result = PlayToResult(cleanHost);
        var count = cleanMonitor.ReplacementCount;
        result.ContinueButtonHandler();
        var replacements = cleanMonitor.ReplacementCount - count;
        Assert.True(replacements >= 2, $"{replacements} replacements");
        Assert.Equal(1, Saves.IsChestPending.Value);
        cleanHost.Dispose();

        for (var k = 1; k <= replacements; k++)
        {
            GameStatics.ResetAll();
            var data = NewFolder();
            var monitor = new StorageMonitor();
            var host = Start(data, monitor);
            var screen = PlayToResult(host);
            host.World.Prefs.Flush();
            var killAt = monitor.ReplacementCount + k;
            string? killedAt = null;
            monitor.Replacing += p =>
            {
                if (monitor.ReplacementCount >= killAt)
                {
                    killedAt ??= Path.GetFileName(p);
                    throw new SimulatedKill();
                }
            };
            Assert.Throws<SimulatedKill>(screen.ContinueButtonHandler);

            GameStatics.ResetAll();
            using var again = Start(data, new StorageMonitor());
            Assert.True(again.RunUntil(() => GUIManager.Instance?.ActiveScreen is MainScreen or ChestOpenScreen, 600) >= 0, $"kill {k}: no screen after the restart");
            var won = killedAt != SaveJournal.FileName;
            Assert.Equal(won ? BOSS_LEVEL + 1 : BOSS_LEVEL, Saves.CurrentLevel.Value);
            Assert.Equal(won ? 1 : 0, Saves.IsChestPending.Value);
            Assert.Equal(won, GUIManager.Instance!.ActiveScreen is ChestOpenScreen);
        }
    }

    private string NewFolder()
    {
        var folder = new TempFolder();
        _folders.Add(folder);
        return folder.Path;
    }

    private static HeadlessHost Start(string data, StorageMonitor monitor)
    {
        var host = ShippedGame.Host(ShippedGame.Options(data, seed: 1) with { Storage = monitor });
        host.World.SetService(new DevOptions { Enabled = true, StartLevel = BOSS_LEVEL });

        // Consent was given on an earlier start, so the start scene goes straight on to the game.
        Saves.IsGDPRAccepted.Value = 1;
        GameSetup.Start(host.World);
        return host;
    }

    /// <summary>Wins the boss level and waits for its result screen (nothing claimed yet).</summary>
    private static ResultScreen PlayToResult(HeadlessHost host) => PlayToResult(host, everyItemOwned: false);

    private static ResultScreen PlayToResult(HeadlessHost host, bool everyItemOwned)
    {
        // A save past the first level opens on the main screen: one tap starts the level.
        Assert.True(host.RunUntil(() => GUIManager.Instance?.ActiveScreen is MainScreen && Level.Instance is { LevelScene: not null }, 600) >= 0, "no main screen");
        ((MainScreen)GUIManager.Instance!.ActiveScreen!).TapToStartHandler();
        Assert.True(host.RunUntil(() => Level.Instance is { IsActive: true }, 600) >= 0, "the boss level did not start");
        Assert.Equal(LevelType.GeneralBoss, Level.Instance!.LevelType);
        if (everyItemOwned)
        {
            var store = IngameStoreController.Instance!;
            foreach (var item in store.GetAllItems())
            {
                store.UnlockItem(item);
            }
        }

        GameEvents.RaiseLeveleForceComplete(true);
        Assert.True(host.RunUntil(() => GUIManager.Instance!.ActiveScreen is ResultScreen, 60) >= 0, "no result screen");
        return (ResultScreen)GUIManager.Instance!.ActiveScreen!;
    }

    /// <summary>Wins the boss level, claims its result (the level's own commit) and waits for the chest.</summary>
    private static ChestOpenScreen PlayToChest(HeadlessHost host, bool everyItemOwned)
    {
        PlayToResult(host, everyItemOwned).ContinueButtonHandler();
        Assert.True(host.RunUntil(() => GUIManager.Instance!.ActiveScreen is ChestOpenScreen, 60) >= 0, "no chest screen");
        host.Step(2);
        return (ChestOpenScreen)GUIManager.Instance!.ActiveScreen!;
    }

    /// <summary>What a claim changes, as the game reads it back.</summary>
    private static ChestState Read(StoreItemSettings reward)
    {
        var store = IngameStoreController.Instance!;
        return new ChestState(
            Saves.SoftCurrency.Value,
            Saves.ChestNumber.Value,
            Saves.LastChestRewardId.Value,
            reward is StoreItemCurrencySettings ? null : store.IsItemUnlocked(reward.Category, reward.Id),
            store.GetSelected(StoreCategoryType.SkinHead)?.Id,
            Saves.IsChestPending.Value);
    }

    private sealed record ChestState(double Coins, int ChestNumber, string LastRewardId, bool? ItemUnlocked, string? SelectedHead, int ChestPending);

    private sealed class SimulatedKill : Exception;
}
