/*
 * Checks the reward settings for normal, survive and bonus levels, first with the defaults in code
 * and then as loaded from the content folder. Level rewards take a LevelResultInfo and depend on
 * its location index alone. A bonus file that lacks its timer must fail to load.
 */
using Phalanx.Engine.Content;
using Phalanx.Game.Economy.Rewards;

namespace Phalanx.Game.Tests.Economy.Rewards;

public sealed class RewardSettingsTests
{
    private static ContentStore Content() =>
        new(ContentStore.FindDefaultRoot() ?? throw new InvalidOperationException("the content folder was not found"));

    /// <summary>
    /// The reward is 500 plus 100 per location index, so index 3 pays 500 + 3 x 100 = 800.
    /// </summary>
    [Theory]
    [InlineData(0, 500)]
    [InlineData(1, 600)]
    [InlineData(3, 800)]
    [InlineData(10, 1500)]
    public void Level_rewards_grow_with_the_location_index_from_the_defaults(int locationIndex, double expected) =>
        Assert.Equal(expected, new RewardSettingsLevel().GetReward(new LevelResultInfo(locationIndex, 7)), 9);

    [Fact]
    public void The_squad_size_does_not_change_the_reward()
    {
        var settings = new RewardSettingsLevel();
        Assert.Equal(settings.GetReward(new LevelResultInfo(2, 0)), settings.GetReward(new LevelResultInfo(2, 40)));
    }

    /// <summary>
    /// Null and values of other types fail alike. Assert.Throws wants the exact type, so a derived
    /// ArgumentNullException for null would break this test.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData(3)]
    [InlineData("level")]
    public void Level_rewards_need_a_result_record(object? parameter) =>
        Assert.Throws<ArgumentException>(() => new RewardSettingsLevel().GetReward(parameter));

    [Fact]
    public void Survive_settings_pay_nothing_themselves_and_keep_the_loss_share()
    {
        var settings = new RewardSettingsSurvive();
        Assert.Equal(0, settings.GetReward(new LevelResultInfo(5, 5)));
        Assert.Equal(0.1, settings.Coeff);
    }

    [Fact]
    public void The_content_assets_load_with_their_values()
    {
        var content = Content();
        var level = content.LoadSettings<RewardSettingsLevel>(RewardSettingsLevel.RESOURCE_PATH);
        var survive = content.LoadSettings<RewardSettingsSurvive>(RewardSettingsSurvive.RESOURCE_PATH);
        var bonus = content.LoadSettings<BonusLevelSettings>(BonusLevelSettings.RESOURCE_PATH);

        Assert.Equal(800, level.GetReward(new LevelResultInfo(3, 0)), 9);
        Assert.Equal(0.1, level.MinRewardCoeff);
        Assert.Equal(0.1, survive.Coeff);
        // The timer and the chest share are checked by range, so they can be tuned within it,
        // while the values compared with Assert.Equal are pinned.
        Assert.InRange(bonus.Timer, 1, 3600);
        Assert.InRange(bonus.PercentInChests, 0f, 1f);
        Assert.Equal(0.2f, bonus.PercentOfChestsFromPillarsCount);
        Assert.Equal(500, bonus.GetReward(new LevelResultInfo(0, 0)), 9);
    }

    [Fact]
    public void A_bonus_asset_without_its_timer_is_refused()
    {
        using var folder = new Phalanx.Game.Tests.Core.Fixtures.TempFolder();
        // The one field present is valid, so the error has to come from the absent timer.
        File.WriteAllText(Path.Combine(folder.Path, "Bonus.json"), """{ "percentInChests": 0.3 }""");

        var error = Assert.Throws<ContentException>(() => new ContentStore(folder.Path).LoadSettings<BonusLevelSettings>("Bonus"));
        Assert.Contains("timer", error.Message, StringComparison.OrdinalIgnoreCase);
    }
}
