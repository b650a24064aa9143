using System.Collections;
using System.Globalization;
using System.Numerics;
using Phalanx.Engine;
using Phalanx.Engine.Content;
using Phalanx.Engine.Routines;
using Phalanx.Engine.Ui;
using Phalanx.Game.Core;
using Phalanx.Game.Levels.MapObjects;
using Phalanx.Game.Squad.Stats;

namespace Phalanx.Game.UI.Hud;

/// <summary>
/// The squad's power, hung at a fixed offset from where the squad is on screen when play starts, and again
/// once the camera has framed a bunker or boss fight (the squad then stands elsewhere on screen).
/// </summary>
public sealed class GUIPlayerPower : Component
{
    [Tunable]
    private Vector3 _screenOffset = new(0f, -160f, 0f);

    [Tunable]
    private UiLabel? _powerLabel = null;

    private CharacterStat? _powerStat;

    public CharacterStat? PowerStat => _powerStat;

    protected override void OnBecameActive()
    {
        GameEvents.OnBossFightStarted += OnBossFightStarted;
        GameEvents.OnBunkerFightStarted += OnBunkerFightStarted;
        StartRoutine(Setup());
    }

    protected override void OnBecameInactive()
    {
        GameEvents.OnBossFightStarted -= OnBossFightStarted;
        GameEvents.OnBunkerFightStarted -= OnBunkerFightStarted;
        Unsubscribe();
    }

    // A boss appears once the camera has framed its arena: the pill moves at once.
    private void OnBossFightStarted(MapObjectBossFight fight)
    {
        if (SquadLookup.Squad(World) is { } squad)
        {
            PlaceOver(squad.Position);
        }
    }

    private void OnBunkerFightStarted(MapObjectBunker bunker) => StartRoutine(PlaceAfterFraming());

    // A bunker fight moves the squad and blends the camera to its framing first; the pill follows once it rests.
    private IEnumerator PlaceAfterFraming()
    {
        yield return Wait.NextFrame;
        yield return Wait.Until(() => SquadLookup.Squad(World)?.CameraController is not { IsMoving: true });
        if (SquadLookup.Squad(World) is { } squad)
        {
            PlaceOver(squad.Position);
        }
    }

    private void PlaceOver(Vector3 squadPosition)
    {
        if (GetComponent<UiRect>() is { } rect && HudPlacement.LevelCamera(World) is { } camera)
        {
            HudPlacement.Place(rect, camera, squadPosition, new Vector2(_screenOffset.X, _screenOffset.Y));
        }
    }

    private IEnumerator Setup()
    {
        // The squad is built during the frame play starts in.
        yield return Wait.EndOfFrame;
        var squad = SquadLookup.Squad(World);
        if (squad is null)
        {
            yield break;
        }

        PlaceOver(squad.Position);
        Unsubscribe();
        _powerStat = squad.GetStat(StatType.POWER);
        if (_powerStat is not null)
        {
            _powerStat.OnValueChanged += OnPowerChanged;
            OnPowerChanged(_powerStat);
        }
    }

    private void OnPowerChanged(CharacterStat stat)
    {
        if (_powerLabel.Exists())
        {
            _powerLabel!.Text = stat.Value.ToString("G7", CultureInfo.InvariantCulture);
        }
    }

    private void Unsubscribe()
    {
        if (_powerStat is not null)
        {
            _powerStat.OnValueChanged -= OnPowerChanged;
            _powerStat = null;
        }
    }
}
