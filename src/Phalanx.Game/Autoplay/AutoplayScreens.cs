using System.Globalization;
using Phalanx.Engine;
using Phalanx.Engine.Input;
using Phalanx.Engine.Ui;
using Phalanx.Game.Core.Persistence;
using Phalanx.Game.Services.Advertising;
using Phalanx.Game.UI;
using Phalanx.Game.UI.Screens;
using Phalanx.Game.UI.Upgrades;

namespace Phalanx.Game.Autoplay;

/// <summary>
/// The autoplay player's moves on the screens between levels that spend or collect: upgrades on the main
/// screen before the tap that starts the level (<see cref="AutoplayUpgrades"/>), the chest after a won boss
/// level and the offline reward. Policy on the chest: the claim needs a rewarded video, so the claim is
/// pressed once per chest where videos exist, then OK once the item is taken; a chest whose video did not
/// pay, or a game without videos, is declined. The offline reward is claimed plainly (or with its video
/// when the player watches videos, falling back to the plain claim). A tutorial highlight is pressed first.
/// </summary>
public sealed class AutoplayScreens
{
    private readonly AutoplayPlayer _player;
    private readonly Action<string> _output;
    private ScreenTypes? _screen;
    private bool _videoTried;

    public AutoplayScreens(AutoplayPlayer player, Action<string> output)
    {
        _player = player;
        _output = output;
        Upgrades = new AutoplayUpgrades(output);
    }

    public AutoplayUpgrades Upgrades { get; }

    public bool WatchVideos
    {
        get => Upgrades.WatchVideos;
        set => Upgrades.WatchVideos = value;
    }

    /// <summary>True when this frame's move on <paramref name="screen"/> was decided here.</summary>
    public bool Handle(InputState state, World world, double now, ScreenTypes? screen)
    {
        if (screen != _screen)
        {
            _screen = screen;
            _videoTried = false;
            Upgrades.Reset();
        }

        var gui = GUIManager.Instance;

        // A tutorial highlight lets only its control be pressed: press it (through its cut-out) first.
        if (gui?.FadeController is { IsHighlighting: true, CreatedObject: { } cutOut } fader)
        {
            if (_player.TapControl(state, now, cutOut.GetComponent<UiButton>()) && fader.TargetButton?.GetComponent<GUIUpgrade>() is { } highlighted)
            {
                Upgrades.Tapped(highlighted);
            }

            return true;
        }

        switch (screen)
        {
            case ScreenTypes.Main:
                if (Upgrades.Choose(world) is { } upgrade)
                {
                    if (_player.TapControl(state, now, upgrade.GetComponent<UiButton>()))
                    {
                        Upgrades.Tapped(upgrade);
                    }

                    return true;
                }

                return false;
            case ScreenTypes.OpenChest:
                if (_player.TapButton(state, world, now, AutoplayButtons.ChestDone))
                {
                    return true;
                }

                if (!_videoTried && RewardedVideo.IsAvailable(world))
                {
                    if (_player.TapButton(state, world, now, AutoplayButtons.ChestClaim))
                    {
                        _videoTried = true;
                        Report("claim", gui);
                    }

                    return true;
                }

                if (_player.TapButton(state, world, now, AutoplayButtons.ChestDecline))
                {
                    Report("decline", gui);
                }

                return true;
            case ScreenTypes.OfflineReward:
                if (WatchVideos && !_videoTried && RewardedVideo.IsAvailable(world))
                {
                    if (_player.TapButton(state, world, now, AutoplayButtons.OfflineVideo))
                    {
                        _videoTried = true;
                    }

                    return true;
                }

                if (_player.TapButton(state, world, now, AutoplayButtons.OfflineClaim))
                {
                    _output(string.Create(CultureInfo.InvariantCulture, $"offline reward {Saves.CurrentLevel.Value} claimed coins={Saves.SoftCurrency.Value:0}"));
                }

                return true;
            default:
                return false;
        }
    }

    private void Report(string move, GUIManager? gui)
    {
        var reward = (gui?.ActiveScreen as ChestOpenScreen)?.RewardSettings;
        _output($"chest {Saves.CurrentLevel.Value} {move} {reward?.Id ?? "none"}");
    }
}
