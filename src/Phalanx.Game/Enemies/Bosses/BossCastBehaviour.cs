/*
 * Runs a cast as one routine that drops marks around the squad at even intervals, while each mark
 * gets a routine of its own that waits, strikes and destroys it. Activate starts the cast and the
 * cast ends itself: it clears Ready, switches the behaviour off and starts the cooldown that makes
 * it ready again. _castRoutine tells whether a cast is running, and _marks holds the marks that
 * DeinitializeInternal has to destroy if the boss dies first.
 */
using System.Collections;
using Phalanx.Engine;
using Phalanx.Engine.Content;
using Phalanx.Engine.Routines;
using Phalanx.Game.Core.Utils;
using Phalanx.Game.Squad.Controller;
using Phalanx.Game.Squad.Stats;
using Phalanx.Game.Squad.Weapons;

namespace Phalanx.Game.Enemies.Bosses;

/// <summary>
/// The boss casts aimed area attacks around the squad: a series of ground marks, each filling for a while and
/// then striking the soldiers within its radius. Ready one second after the appearance, then a cooldown after
/// each cast.
/// </summary>
public sealed class BossCastBehaviour : BossBaseBehaviour
{
    public const float FIRST_CAST_DELAY = 1f;
    public const float FINISH_CAST_WAIT = 1.5f;
    public const float SAMPLE_DISTANCE = 1f;

    [Tunable]
    [Range(0, 600)]
    private float _cooldown = 6f;

    [Tunable]
    [Range(0, 60)]
    private float _castDuration = 2f;

    [Tunable]
    [Range(0, 100)]
    private int _bulletsCount = 5;

    [Tunable]
    [Range(0, 60)]
    private float _bulletDelay = 1f;

    [Tunable]
    [Range(0, 100)]
    private float _bulletRadius = 1.5f;

    [Tunable]
    [Range(0, 1_000_000)]
    private float _damage = 20f;

    [Tunable]
    [Range(1, 1000)]
    private int _targetsCount = 1;

    [Tunable]
    private Template? _aimMarkTemplate = null;

    [Tunable]
    private Template? _strikeEffectTemplate = null;

    [Tunable]
    [Range(0, 100)]
    private float _minRadiusFromPlayer = 0f;

    [Tunable]
    [Range(0, 100)]
    private float _maxRadiusFromPlayer = 3f;

    private Routine? _castRoutine;
    private readonly List<AimMark> _marks = new();

    /// <summary>Marks created by casts and not yet gone.</summary>
    public IReadOnlyList<AimMark> Marks => _marks;

    public bool IsCasting => _castRoutine is not null;

    /// <summary>Marks placed over the whole fight.</summary>
    public int MarksPlaced { get; private set; }

    /// <summary>Sets the designer timings (tests, tools).</summary>
    internal void Configure(float cooldown, float castDuration, int bulletsCount, float bulletDelay)
    {
        _cooldown = cooldown;
        _castDuration = castDuration;
        _bulletsCount = bulletsCount;
        _bulletDelay = bulletDelay;
    }

    public override void Initialize(PlayerController? playerController, StatsController? statsController)
    {
        base.Initialize(playerController, statsController);
        Ready = false;
        SetCooldown(FIRST_CAST_DELAY);
    }

    public override void Activate()
    {
        base.Activate();
        // A cast outlives Diactivate and Ready stays true until it ends, so the scheduler may
        // activate this again midway; the null check then keeps the running cast instead of
        // starting a second.
        if (IsActiveAndEnabled && _castRoutine is null)
        {
            _castRoutine = StartRoutine(Cast());
        }
    }

    // Switched off by the scheduler, a cast goes on to its end.
    public override void Diactivate() => base.Diactivate();

    protected override void DeinitializeInternal()
    {
        StopRoutine(_castRoutine);
        _castRoutine = null;
        // The Strike routines are not stopped here; each one finds its mark gone after its wait
        // and quits.
        foreach (var mark in _marks)
        {
            if (mark.Exists())
            {
                World.Destroy(mark.SceneObject);
            }
        }

        _marks.Clear();
    }

    private IEnumerator Cast()
    {
        Animator?.SetTrigger("StartCast");
        // With the defaults, 2 s over 5 marks gives 0.4 s: marks come at about 0, 0.4, 0.8, 1.2
        // and 1.6 s, FinishCast at 2 s, and the cooldown starts at 3.5 s.
        var spacing = _bulletsCount > 0 ? _castDuration / _bulletsCount : 0f;
        for (var i = 0; i < _bulletsCount; i++)
        {
            // Read again for each mark, so the marks follow a moving squad; without a player they
            // fall around the boss.
            var centre = PlayerController.Exists() ? PlayerController!.Position : Transform.Position;
            if (_aimMarkTemplate is not null && NavmeshUtils.GetRandomPoint(World, centre, _minRadiusFromPlayer, _maxRadiusFromPlayer, out var point, SAMPLE_DISTANCE))
            {
                PlaceMark(point);
            }

            // Waits even when no point was found, so a skipped mark does not shorten the cast.
            yield return Wait.Seconds(spacing);
        }

        Animator?.SetTrigger("FinishCast");
        yield return Wait.Seconds(FINISH_CAST_WAIT);
        Ready = false;
        _castRoutine = null;
        Diactivate();
        SetCooldown(_cooldown);
    }

    private void PlaceMark(System.Numerics.Vector3 point)
    {
        var obj = World.Instantiate(_aimMarkTemplate!);
        obj.Transform.Position = point;
        var mark = obj.GetComponent<AimMark>();
        if (mark is null)
        {
            World.Destroy(obj);
            return;
        }

        // The mark is given the same delay that Strike waits, so the two stay in step.
        mark.Initialize(new AimMarkInfo(_bulletDelay, _bulletRadius, _targetsCount, _damage, _strikeEffectTemplate));
        _marks.Add(mark);
        MarksPlaced++;
        // A routine per mark lets their waits overlap: with a 1 s delay and 0.4 s spacing, up to
        // three marks are pending at once.
        StartRoutine(Strike(mark));
    }

    // The mark fills for its delay, strikes and goes.
    private IEnumerator Strike(AimMark mark)
    {
        yield return Wait.Seconds(_bulletDelay);
        if (!mark.Exists())
        {
            yield break;
        }

        mark.Activate();
        _marks.Remove(mark);
        World.Destroy(mark.SceneObject);
    }
}
