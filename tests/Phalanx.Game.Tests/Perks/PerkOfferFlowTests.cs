/*
 * Boots the whole game headless, waits for the first level and checks how the perk card offer
 * behaves when another screen covers it and when a card is tapped. StartGame builds the host on a
 * temporary save folder with a fixed seed; a test then steps it until Level.Instance is active and
 * finds the offer through GUIPerksController. Much of the game is reached through static members,
 * which outlive a world, so they are reset before and after a test. Screens and taps need a few
 * steps to take effect, hence the Step(2) after them.
 */
using Phalanx.Engine.Hosting;
using Phalanx.Engine.Ui;
using Phalanx.Game.Core;
using Phalanx.Game.Core.Persistence;
using Phalanx.Game.Levels.Lifecycle;
using Phalanx.Game.Perks;
using Phalanx.Game.Perks.Ui;
using Phalanx.Game.Tests.Core;
using Phalanx.Game.Tests.Core.Fixtures;
using Phalanx.Game.UI;

namespace Phalanx.Game.Tests.Perks;

/// <summary>The shipped game: the first level opens the card offer at once, and a tapped card resumes play with its perk.</summary>
[Collection(StaticsCollection.Name)]
public sealed class PerkOfferFlowTests : IDisposable
{
    private readonly TempFolder _data = new();

    public PerkOfferFlowTests() => GameStatics.ResetAll();

    /// <summary>
    /// The host is already gone here, because the test's using declaration disposed it on return;
    /// only then is its save folder removed.
    /// </summary>
    public void Dispose()
    {
        GameStatics.ResetAll();
        _data.Dispose();
    }

    /// <summary>
    /// The consent value is written after the host exists and before GameSetup.Start, so the start
    /// scene already finds it.
    /// </summary>
    private HeadlessHost StartGame()
    {
        var host = ShippedGame.Host(_data.Path, seed: 1);
        // Consent was given on an earlier start, so the start scene goes straight on to the game.
        Saves.IsGDPRAccepted.Value = 1;
        GameSetup.Start(host.World);
        return host;
    }

    [Fact]
    public void An_offer_covered_by_another_screen_comes_back_with_it_and_holds_the_clock_again()
    {
        using var host = StartGame();
        // RunUntil gives a negative number when the condition was not met within the limit, so a
        // start that hangs fails here with a message.
        Assert.True(host.RunUntil(() => Level.Instance is { IsActive: true }, 600) >= 0, "the first level did not start");
        host.Step(2);
        var offer = host.World.FindFirst<GUIPerksController>()!;
        // ToList takes a copy, because Created is emptied once the pause screen covers the offer.
        var shown = offer.Created.Select(c => c.PerkSettings).ToList();

        GUIManager.Instance!.ShowScreen(ScreenTypes.Pause);
        host.Step(2);
        Assert.Empty(offer.Created);
        // Time is set running by hand, so the zero asserted at the end can only come from the
        // offer holding the clock again.
        host.World.Time.TimeScale = 1f;
        GUIManager.Instance.ShowScreen(ScreenTypes.Game);
        host.Step(2);

        // The sequences are compared in order: the same cards return in the same places, not a
        // fresh draw.
        Assert.Equal(shown, offer.Created.Select(c => c.PerkSettings));
        Assert.Equal(0f, host.World.Time.TimeScale);
    }

    [Fact]
    public void The_first_level_opens_three_cards_at_once_and_a_tap_picks_one_and_resumes_play()
    {
        using var host = StartGame();
        var picks = new List<PerkSettings>();
        // Listening starts before the level does, so a perk activated without a tap would also
        // show up in the list.
        GameEvents.OnPerkActivated += picks.Add;

        Assert.True(host.RunUntil(() => Level.Instance is { IsActive: true }, 600) >= 0, "the first level did not start");
        host.Step(2);
        var offer = host.World.FindFirst<GUIPerksController>()!;
        Assert.Equal(3, offer.Created.Count);
        Assert.Equal(3, offer.Created.Select(c => c.PerkSettings).Distinct().Count());
        Assert.Equal(0f, host.World.Time.TimeScale);
        Assert.All(offer.Created, c => Assert.False(string.IsNullOrEmpty(c.PerkSettings!.Icon)));
        Assert.Equal("关卡 2", host.World.FindFirst<GUIExpController>()!.PerkLevelLabel!.Text);

        var card = offer.Created[1];
        // The perk is remembered before the tap, since picking clears the cards.
        var chosen = card.PerkSettings!;
        var driver = new UiTestDriver(host);
        driver.PressAt(card.SelectButton!.GetComponent<UiRect>()!.ScreenRect.Center);
        host.Step(2);

        Assert.Equal(new[] { chosen }, picks);
        Assert.Empty(offer.Created);
        Assert.Equal(1f, host.World.Time.TimeScale);
        var perks = host.World.FindFirst<PlayerPerksController>()!;
        Assert.Equal(new[] { chosen }, perks.Collected);
        // A perk may have no controller. It then counts as collected but adds nothing to the
        // active ones, so the expected count depends on the perk drawn.
        Assert.Equal(chosen.PerkController is null ? 0 : 1, perks.ActivePerkControllers.Count);
        var view = new List<PerkView>();
        host.World.FindService<IPlayerPerksView>()!.GetCollectedPerks(view);
        Assert.Equal(chosen.Description, Assert.Single(view).Name);
    }
}
