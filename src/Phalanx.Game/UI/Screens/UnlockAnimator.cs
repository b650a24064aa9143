using System.Numerics;
using Phalanx.Engine;
using Phalanx.Engine.Content;
using Phalanx.Engine.Ui;

namespace Phalanx.Game.UI.Screens;

/// <summary>
/// The survive button's animation with its one boolean parameter "Unlock": turning it on pops the usable
/// button in and flashes its glow; turning it off shows the button at rest.
/// </summary>
public sealed class UnlockAnimator : Component
{
    public const string UNLOCK = "Unlock";

    [Tunable]
    private UiRect? _target = null;

    [Tunable]
    private UiImage? _glow = null;

    [Tunable]
    private float _duration = 0.6f;

    private bool _unlock;

    public bool Unlock => _unlock;

    public void SetBool(string parameter, bool value)
    {
        if (!string.Equals(parameter, UNLOCK, StringComparison.Ordinal) || value == _unlock)
        {
            return;
        }

        _unlock = value;
        var tweens = UiSystem.Install(World).Tweens;
        if (_target is not null)
        {
            tweens.Kill(_target, complete: true);
            if (value)
            {
                _target.Scale = new Vector2(0.6f);
                tweens.Scale(_target, Vector2.One, _duration).SetEase(Ease.OutBack);
            }
        }

        if (_glow is not null)
        {
            tweens.Kill(_glow, complete: true);
            _glow.Alpha = 0f;
            if (value)
            {
                tweens.Fade(_glow, 1f, _duration * 0.5f).SetEase(Ease.OutQuad).SetLoops(4, TweenLoopMode.Yoyo);
            }
        }
    }

    protected override void OnBecameInactive() => SetBool(UNLOCK, false);
}
