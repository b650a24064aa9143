using System.Collections;
using Phalanx.Engine;
using Phalanx.Engine.Content;
using Phalanx.Engine.Routines;
using Phalanx.Game.Core.Persistence;
using Phalanx.Game.Economy.Upgrades;

namespace Phalanx.Game.UI.Upgrades;

/// <summary>
/// Points a first-time player at the squad-size upgrade: until the first upgrade has been bought, the
/// interface is dimmed around that button with a hint; pressing it ends the tutorial for good. A player who
/// already bought an upgrade never sees it.
/// </summary>
public sealed class UpgradesTutorialController : Component
{
    [Tunable]
    private GUIUpgradesController? _panel = null;

    [Tunable]
    private SceneObject? _hint = null;

    private bool _highlighting;

    public bool IsShowingHint => _hint.Exists() && _hint.ActiveSelf;

    protected override void OnBecameActive()
    {
        SetHint(false);
        StartRoutine(Run());
    }

    protected override void OnBecameInactive()
    {
        // Leaving the screen (another screen over it) must not leave the dimming blocking that screen;
        // the tutorial comes back the next time the screen shows.
        if (_highlighting)
        {
            _highlighting = false;
            GUIManager.Instance?.FadeController?.Cancel();
        }

        SetHint(false);
    }

    private IEnumerator Run()
    {
        // The panel builds its buttons when it becomes active; they are laid out by the end of the frame.
        yield return Wait.EndOfFrame;
        if (Saves.IsUpgradeTutorialComplete.Value != 0)
        {
            yield break;
        }

        if ((UpgradesController.Instance?.TotalUpgradesCount ?? 0) > 0)
        {
            Saves.IsUpgradeTutorialComplete.Value = 1;
            yield break;
        }

        var button = _panel?.Created.FirstOrDefault(b => b.Exists() && b.Upgrade?.Type == UpgradeType.Quantity);
        if (button is null || GUIManager.Instance?.FadeController is not { } fader)
        {
            yield break;
        }

        SetHint(true);
        _highlighting = true;
        // The hint is lifted above the dimming, so it reads at full strength next to the highlighted button.
        fader.CreateTutorial(button.SceneObject, () =>
        {
            _highlighting = false;
            SetHint(false);
            Saves.IsUpgradeTutorialComplete.Value = 1;
        }, _hint);
    }

    private void SetHint(bool shown)
    {
        if (_hint.Exists())
        {
            _hint.SetActive(shown);
        }
    }
}
