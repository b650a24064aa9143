using Phalanx.Engine;
using Phalanx.Engine.Content;
using Phalanx.Engine.Ui;

namespace Phalanx.Game.UI.Screens;

/// <summary>Fades its group in and out while active (the tap-to-start hint), on real time so a paused clock does not freeze it.</summary>
public sealed class GUIPulse : Component
{
    [Tunable]
    private float _minAlpha = 0.35f;

    [Tunable]
    private float _period = 1.6f;

    private UiGroup? _group;

    protected override void OnBecameActive()
    {
        _group = GetComponent<UiGroup>();
        if (_group is null)
        {
            return;
        }

        _group.Alpha = 1f;
        UiSystem.Install(World).Tweens.Fade(_group, _minAlpha, _period * 0.5f)
            .SetEase(Ease.InOutQuad).SetLoops(-1, TweenLoopMode.Yoyo).SetUnscaled();
    }

    protected override void OnBecameInactive()
    {
        if (_group is not null)
        {
            UiSystem.Install(World).Tweens.Kill(_group, complete: false);
            _group.Alpha = 1f;
        }
    }
}
