/*
 * Replaces the controller's initialise, prepare and finish steps with log entries and does not
 * call the base versions. With HoldPreparation set, PrepareGame parks its callback until
 * CompletePreparation; otherwise the callback runs before PrepareGame returns.
 */
using Phalanx.Game.Squad.Controller;

namespace Phalanx.Game.Tests.Levels.Lifecycle;

/// <summary>A squad controller that builds no soldiers and records the level's calls; preparing can be held.</summary>
public sealed class ProbeSquad : PlayerController
{
    private Action? _pendingPrepare;

    public List<string> Calls { get; } = new();

    public List<bool>? InitializedWith { get; private set; }

    public bool HoldPreparation { get; set; }

    public override void Initialize(List<bool>? characters)
    {
        InitializedWith = characters;
        Calls.Add("initialize");
    }

    public override void PrepareGame(Action? onComplete)
    {
        Calls.Add("prepare");
        if (HoldPreparation)
        {
            _pendingPrepare = onComplete;
            return;
        }

        onComplete?.Invoke();
    }

    public void CompletePreparation()
    {
        var pending = _pendingPrepare;
        // Cleared before the callback runs, so a callback that prepares again can park a new one.
        _pendingPrepare = null;
        pending?.Invoke();
    }

    public override void Finish(bool isVictory) => Calls.Add(isVictory ? "finish won" : "finish lost");
}
