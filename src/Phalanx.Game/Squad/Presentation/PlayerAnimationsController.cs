/*
 * Translates what a soldier does into animator parameters and clip overrides. While the component
 * is active, movement offsets arrive through the OnOffsetChanged event of the IMoving found on the
 * same object, and set the moving flag and a signed run speed. Weapon changes, shots, death and
 * victory come in as direct calls. Without an animator these calls do nothing.
 */
using System.Numerics;
using Phalanx.Engine;
using Phalanx.Engine.Animation;
using Phalanx.Engine.Content;
using Phalanx.Game.Squad.Combat;
using Phalanx.Game.Squad.Weapons.Settings;

namespace Phalanx.Game.Squad.Presentation;

/// <summary>
/// Drives a soldier's animator from its movement input, shots, death and victory, and swaps the "Run", "Idle"
/// and "Fire" clips for the weapon's own.
/// </summary>
public class PlayerAnimationsController : Component
{
    public const string IS_ALIVE = "IsAlive";
    public const string IS_MOVING = "IsMoving";
    public const string MOVE_SPEED = "MoveSpeed";
    public const string SHOOT = "Shoot";
    public const string IS_KILLED = "IsKilled";
    public const string DANCE = "Dance";
    public const string RUN_CLIP = "Run";
    public const string IDLE_CLIP = "Idle";
    public const string FIRE_CLIP = "Fire";

    /// <summary>Inputs shorter than this count as standing still.</summary>
    public const float MOVING_THRESHOLD = 0.1f;

    [Tunable]
    private Animator? _animator = null;

    [Tunable]
    private Transform? _upperBody = null;

    private IMoving? _character;
    private Action<Vector3>? _offsetHandler;

    public Animator? Animator => _animator;

    public void SetWeapon(WeaponSettings settings)
    {
        if (_animator is null)
        {
            return;
        }

        // Clearing first matters because a weapon may lack a clip: that slot then falls back to
        // the animator's own clip instead of keeping the previous weapon's.
        _animator.ClearClipOverrides();
        Override(RUN_CLIP, settings.RunAnimationClip);
        Override(IDLE_CLIP, settings.IdleAnimationClip);
        Override(FIRE_CLIP, settings.ShootAnimationClip);
        _animator.Rebind();
        // Set after Rebind, so the flag ends up true whatever the rebind does to parameters.
        _animator.SetBool(IS_ALIVE, true);
    }

    public void Shoot() => _animator?.SetTrigger(SHOOT);

    public void Death()
    {
        if (_animator is null)
        {
            return;
        }

        _animator.SetBool(IS_ALIVE, false);
        _animator.SetFloat(MOVE_SPEED, 0f);
        // Drops a shot still pending in the trigger, so it cannot play after death.
        _animator.ResetTrigger(SHOOT);
        _animator.SetBool(IS_MOVING, false);
        _animator.SetBool(IS_KILLED, true);
    }

    public void Dance() => _animator?.SetBool(DANCE, true);

    /// <summary>One movement input: moving above the threshold, run speed signed by whether the soldier aims ahead.</summary>
    public void HandleOffset(Vector3 offset)
    {
        if (_animator is null)
        {
            return;
        }

        var length = offset.Length();
        // The comparison is strict and the speed is written either way: length 0.05 gives not
        // moving with speed 0.05.
        _animator.SetBool(IS_MOVING, length > MOVING_THRESHOLD);
        var sign = 1f;
        // A negative dot means the upper body points more than 90 degrees away from the heading:
        // length 0.5 then gives speed -0.5. Exactly sideways stays positive.
        if (_upperBody is not null && Vector3.Dot(_upperBody.Forward, Transform.Forward) < 0f)
        {
            sign = -1f;
        }

        _animator.SetFloat(MOVE_SPEED, sign * MathUtil.Lerp(0f, 1f, length));
    }

    internal void Configure(Animator? animator, Transform? upperBody)
    {
        _animator = animator;
        _upperBody = upperBody;
    }

    protected override void OnBecameActive()
    {
        _character = SceneObject.GetComponent<IMoving>();
        _animator?.SetBool(IS_ALIVE, true);
        if (_character is not null)
        {
            // The delegate is kept in a field so that deactivation removes the same one that was
            // added.
            _character.OnOffsetChanged += _offsetHandler ??= HandleOffset;
        }
    }

    protected override void OnBecameInactive()
    {
        if (_character is not null && _offsetHandler is not null)
        {
            _character.OnOffsetChanged -= _offsetHandler;
        }
    }

    private void Override(string clipName, AnimationClip? clip)
    {
        if (clip is not null)
        {
            _animator!.SetClipOverride(clipName, clip);
        }
    }
}
