using System.Numerics;
using Phalanx.Engine;
using Phalanx.Engine.Ui;
using Phalanx.Game.Core.Persistence;
using Phalanx.Game.Perks;
using Phalanx.Game.Perks.Ui;

namespace Phalanx.Game.Autoplay;

/// <summary>
/// Picks perk cards by tapping them. Policy: the card whose perk this run has picked the fewest times so
/// far; ties go to the leftmost card. Each pick is reported as "perk LEVEL NAME" once the offer closes.
/// </summary>
public sealed class AutoplayPerks
{
    private readonly Action<string> _output;
    private readonly Dictionary<string, int> _picks = new(StringComparer.Ordinal);
    private double _shownSince = -1;
    private GUIPerk? _tapped;
    private string? _tappedName;

    public AutoplayPerks(Action<string> output) => _output = output;

    /// <summary>Seconds an offer stays up before the tap, as a player reads the cards.</summary>
    public double TapDelay { get; set; } = 0.5;

    /// <summary>How often each perk was picked in this run, by perk name.</summary>
    public IReadOnlyDictionary<string, int> Picks => _picks;

    /// <summary>A screen point to tap on an open offer, or null when there is nothing to pick yet.</summary>
    public Vector2? ChooseTap(World world, double now)
    {
        ReportClosedPick();
        var offer = world.FindFirst<GUIPerksController>();
        if (offer is null || !offer.IsShown || !offer.IsActiveAndEnabled)
        {
            _shownSince = -1;
            return null;
        }

        if (_shownSince < 0)
        {
            _shownSince = now;
        }

        if (now - _shownSince < TapDelay || _tapped is not null)
        {
            return null;
        }

        GUIPerk? best = null;
        var bestCount = int.MaxValue;
        foreach (var card in offer.Created)
        {
            if (card.PerkSettings is not { } perk || card.SelectButton?.GetComponent<UiRect>()?.ScreenRect is not { Width: > 0, Height: > 0 })
            {
                continue;
            }

            var count = _picks.GetValueOrDefault(perk.Name);
            if (count < bestCount)
            {
                best = card;
                bestCount = count;
            }
        }

        if (best?.SelectButton?.GetComponent<UiRect>()?.ScreenRect is not { } rect)
        {
            return null;
        }

        _tapped = best;
        _tappedName = best.PerkSettings!.Name;
        _shownSince = -1;
        return rect.Center;
    }

    // The tap counts once its card is gone (the offer closed on the pick).
    private void ReportClosedPick()
    {
        if (_tapped is null)
        {
            return;
        }

        if (_tapped.Exists() && _tapped.IsActiveAndEnabled)
        {
            // The tap did not land; try again.
            _tapped = null;
            return;
        }

        var name = _tappedName!;
        _picks[name] = _picks.GetValueOrDefault(name) + 1;
        _output($"perk {Saves.CurrentLevel.Value} {name}");
        _tapped = null;
    }
}
