/*
 * Plays the chest's tweens on a rectangle, a lid image and a group, skipping whichever is
 * unassigned. Activation restores the resting look and starts an endless bob. SetTrigger stops the
 * bob and plays one of two named effects, and deactivation kills the tweens on the chest.
 * ChestOpenScreen fires OPEN after a paid claim and DESTROY on a decline.
 */
using System.Numerics;
using Phalanx.Engine;
using Phalanx.Engine.Content;
using Phalanx.Engine.Ui;

namespace Phalanx.Game.UI.Screens;

/// <summary>
/// The chest's animation with its two triggers: "Open" pops the lid colour and bounces the chest, "Destroy"
/// shrinks and fades it away. It idles with a slow bob while it waits.
/// </summary>
public sealed class ChestAnimator : Component
{
    public const string OPEN = "Open";
    public const string DESTROY = "Destroy";

    [Tunable]
    private UiRect? _chest = null;

    [Tunable]
    private UiImage? _lid = null;

    [Tunable]
    private UiGroup? _group = null;

    [Tunable]
    private Engine.Rendering.Color _openLidColor = new(1f, 0.85f, 0.2f, 1f);

    [Tunable]
    [Range(0.05, 5)]
    private float _duration = 0.5f;

    private Engine.Rendering.Color _closedLidColor;

    /// <summary>The last trigger set since the screen opened, or null.</summary>
    public string? LastTrigger { get; private set; }

    /// <summary>
    /// The trigger is matched by exact name: an unknown one is still recorded and still stops the
    /// bob, but starts nothing.
    /// </summary>
    public void SetTrigger(string trigger)
    {
        LastTrigger = trigger;
        var tweens = UiSystem.Install(World).Tweens;
        if (_chest.Exists())
        {
            // The bob has no end and drives the same scale, so it must stop before another scale
            // tween starts.
            tweens.Kill(_chest, complete: false);
        }

        if (string.Equals(trigger, OPEN, StringComparison.Ordinal))
        {
            if (_lid.Exists())
            {
                tweens.Colour(_lid, _openLidColor, _duration * 0.5f);
            }

            if (_chest.Exists())
            {
                // Starting below full size gives the bounce its travel; OutBack then overshoots
                // 1.1 before settling there.
                _chest.Scale = new Vector2(0.8f);
                tweens.Scale(_chest, new Vector2(1.1f), _duration).SetEase(Ease.OutBack);
            }
        }
        else if (string.Equals(trigger, DESTROY, StringComparison.Ordinal))
        {
            if (_chest.Exists())
            {
                tweens.Scale(_chest, new Vector2(0.2f), _duration).SetEase(Ease.InBack);
            }

            if (_group.Exists())
            {
                tweens.Fade(_group, 0f, _duration);
            }
        }
    }

    protected override void OnCreated()
    {
        if (_lid.Exists())
        {
            // Read once, before a trigger tints the lid; a later read could take the open colour
            // for the closed one.
            _closedLidColor = _lid.Color;
        }
    }

    protected override void OnBecameActive()
    {
        LastTrigger = null;
        if (_lid.Exists())
        {
            _lid.Color = _closedLidColor;
        }

        if (_group.Exists())
        {
            _group.Alpha = 1f;
        }

        if (_chest.Exists())
        {
            _chest.Scale = Vector2.One;
            UiSystem.Install(World).Tweens.Scale(_chest, new Vector2(1.05f), 0.8f).SetEase(Ease.InOutQuad).SetLoops(-1, TweenLoopMode.Yoyo);
        }
    }

    protected override void OnBecameInactive()
    {
        if (_chest.Exists())
        {
            UiSystem.Install(World).Tweens.Kill(_chest, complete: false);
        }
    }
}
