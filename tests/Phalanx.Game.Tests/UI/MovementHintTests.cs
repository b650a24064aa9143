/*
 * Checks when the tutorial controller's movement hint goes and comes back, on a GUI whose overlay
 * is taken down in the constructor. Both tests show the Game screen and step the host until the
 * hint is up, then send a direction straight to the controller or through a held key.
 */
using System.Numerics;
using Phalanx.Game.Tests.Core;
using Phalanx.Game.Tests.UI.Fixtures;
using Phalanx.Game.UI;
using Phalanx.Game.UI.Screens;

namespace Phalanx.Game.Tests.UI;

/// <summary>The movement hint of the shipped game screen: it stays through jitter and goes with the first real move.</summary>
[Collection(StaticsCollection.Name)]
public sealed class MovementHintTests : IDisposable
{
    private readonly ScreensWorld _w = new();
    private readonly GUIManager _gui;

    public MovementHintTests()
    {
        _gui = _w.CreateGui();
        _gui.SetTransaction(false);
        _w.Host.Step();
    }

    public void Dispose() => _w.Dispose();

    private GUITutorialController Hint => _w.World.FindFirst<GUITutorialController>()!;

    [Theory]
    [InlineData(0f, true)]
    [InlineData(0.01f, true)]
    [InlineData(0.5f, false)]
    public void A_direction_longer_than_a_hundredth_hides_the_hint(float length, bool shown)
    {
        _gui.ShowScreen(ScreenTypes.Game);
        _w.Host.Step();
        Assert.True(Hint.IsHintShown);

        // The limit is exclusive: a length of 0.01 leaves the hint shown, while 0.5 hides it.
        Hint.HandleDirection(new Vector2(0, length));

        Assert.Equal(shown, Hint.IsHintShown);
    }

    [Fact]
    public void The_first_move_of_the_stick_hides_the_hint_and_it_comes_back_with_the_game_screen()
    {
        _gui.ShowScreen(ScreenTypes.Game);
        _w.Host.Step(3);
        Assert.True(Hint.IsHintShown);

        _w.Host.Input.HoldKey(Phalanx.Engine.Input.Key.D);
        _w.Host.Step(3);
        _w.Host.Input.ReleaseKey(Phalanx.Engine.Input.Key.D);
        Assert.False(Hint.IsHintShown);

        // No step runs between these calls and the check, so showing the Game screen must bring
        // the hint back by itself.
        _gui.ShowScreen(ScreenTypes.Main);
        _gui.ShowScreen(ScreenTypes.Game);
        Assert.True(Hint.IsHintShown);
    }
}
