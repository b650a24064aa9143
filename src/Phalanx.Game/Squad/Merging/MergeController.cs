using System.Collections;
using System.Numerics;
using Phalanx.Engine;
using Phalanx.Engine.Content;
using Phalanx.Engine.Routines;
using Phalanx.Game.Core;
using Phalanx.Game.Squad.Characters;
using Phalanx.Game.Squad.Controller;

namespace Phalanx.Game.Squad.Merging;

/// <summary>
/// Whenever a soldier joins the squad and enough soldiers of one tier exist, pulls groups of them onto one spot
/// and replaces each group by one soldier of the next tier (which may complete a group in turn); keeps the squad
/// ordered from the highest tier down, so the strongest stand in the centre and the inner rings.
/// </summary>
public class MergeController : Component, IContentValidation
{
    /// <summary>Delay between the start of one member's walk to the merge point and the next.</summary>
    public const float MOVE_DELAY_STEP = 0.1f;

    /// <summary>Seconds a member takes to reach the merge point.</summary>
    public const float MOVE_DURATION = 0.3f;

    /// <summary>
    /// Time a whole-squad merge must leave to spare before the squad's loss delay runs out, so the new soldier
    /// is there before the loss is checked even at low frame rates.
    /// </summary>
    public const float MIN_SPARE_BEFORE_LOSS = 0.1f;

    [Tunable]
    private PlayerController? _playerController = null;

    [Tunable]
    [Range(2, 99)]
    private int _countToMerge = 3;

    private readonly List<PlayerCharacter> _sorted = new();

    static MergeController() => StaticResets.Register(ResetEvents);

    /// <summary>Any merge delivered its new soldier (class-wide): the merge point and the new tier.</summary>
    public static event Action<Vector3, int>? OnAnyMerged;

    private readonly List<PlayerCharacter> _run = new();
    private Action? _mergeHandler;
    private bool _isSubscribed;
    private int _running;

    public int CountToMerge => _countToMerge;

    public PlayerController? PlayerController => _playerController;

    /// <summary>
    /// The largest count whose whole-squad merge finishes before the loss check: the first member is removed after
    /// <see cref="MOVE_DURATION"/>, which empties the squad and starts the loss delay; the last member arrives
    /// (count − 2) × <see cref="MOVE_DELAY_STEP"/> later.
    /// </summary>
    public static int MaxSafeCountToMerge =>
        2 + (int)MathF.Floor((PlayerController.FINISH_DELAY - MIN_SPARE_BEFORE_LOSS) / MOVE_DELAY_STEP + 1e-3f);

    /// <summary>Seconds from the start of a merge until its new soldier is created (frames aside).</summary>
    public static float MergeDuration(int countToMerge) => countToMerge <= 1 ? 0f : (countToMerge - 2) * MOVE_DELAY_STEP + MOVE_DURATION;

    public void Validate(ContentValidation validation)
    {
        validation.Require(_countToMerge >= 2, "countToMerge", $"must be at least 2 ({_countToMerge} would merge single soldiers)");
        if (_countToMerge >= 2 && _countToMerge > MaxSafeCountToMerge)
        {
            validation.Error(
                "countToMerge",
                $"{_countToMerge} soldiers take {MergeDuration(_countToMerge):0.0#} s to merge, so a whole-squad merge outlasts the squad's {PlayerController.FINISH_DELAY} s loss delay (at most {MaxSafeCountToMerge})");
        }
    }

    /// <summary>Runs after every soldier added to the squad.</summary>
    public void Merge()
    {
        if (_playerController is null || _playerController.CharacterInfos.Count == 0)
        {
            return;
        }

        var infos = _playerController.CharacterInfos;
        var maxTier = infos[infos.Count - 1].Tier;
        var characters = _playerController.Characters;
        for (var t = 1; t < maxTier; t++)
        {
            _sorted.Clear();
            _sorted.AddRange(characters);
            SortByTier(_sorted, ascending: true);
            _run.Clear();
            foreach (var character in _sorted)
            {
                if (character.Tier == t)
                {
                    _run.Add(character);
                }
            }

            if (_run.Count > 0)
            {
                MergeTier(_run, t);
            }
        }

        SortByTier(characters, ascending: false);
    }

    /// <summary>Drops every subscriber of the class-wide event (tests start clean).</summary>
    internal static void ResetEvents() => OnAnyMerged = null;

    internal void Configure(PlayerController playerController, int countToMerge)
    {
        _playerController = playerController;
        _countToMerge = countToMerge;
    }

    protected override void OnBeforeFirstFrame() => StartRoutine(SubscribeAtEndOfFirstFrame());

    protected override void OnBecameInactive() => ReleasePending();

    protected override void OnDestroyed()
    {
        ReleasePending();
        if (_isSubscribed && _playerController is not null && _mergeHandler is not null)
        {
            _playerController.OnCharacterAdded -= _mergeHandler;
        }
    }

    private IEnumerator SubscribeAtEndOfFirstFrame()
    {
        yield return Wait.EndOfFrame;
        if (_playerController is not null && !_isSubscribed)
        {
            _playerController.OnCharacterAdded += _mergeHandler ??= Merge;
            _isSubscribed = true;
        }
    }

    // Merges stopped half way (their routines die with this component) will never deliver their soldiers.
    private void ReleasePending()
    {
        for (; _running > 0; _running--)
        {
            _playerController?.EndPendingCharacter();
        }
    }

    private void MergeTier(List<PlayerCharacter> run, int tier)
    {
        var groups = run.Count / _countToMerge;
        var characters = _playerController!.Characters;
        for (var g = 0; g < groups; g++)
        {
            var group = new PlayerCharacter[_countToMerge];
            for (var i = 0; i < _countToMerge; i++)
            {
                // Listed from the last of the first k soldiers to the first.
                var member = run[_countToMerge - 1 - i];
                member.IsImmortal = true;
                characters.Remove(member);
                group[i] = member;
            }

            run.RemoveRange(0, _countToMerge);
            _running++;
            _playerController.BeginPendingCharacter();
            StartRoutine(MergeRoutine(group, tier + 1));
        }
    }

    private IEnumerator MergeRoutine(PlayerCharacter[] group, int targetTier)
    {
        var mergePoint = group[0].Transform.Position;
        var arrived = new int[1];
        for (var i = 1; i < group.Length; i++)
        {
            group[i].SetPosition(mergePoint);
            StartRoutine(MoveRoutine(group[i], mergePoint, (i - 1) * MOVE_DELAY_STEP, arrived));
        }

        var needed = group.Length - 1;
        while (arrived[0] < needed)
        {
            yield return Wait.NextFrame;
        }

        group[0].ForceDestroy();
        _running--;
        _playerController!.EndPendingCharacter();
        _playerController.AddCharacters(1, targetTier, mergePoint, false);
        OnAnyMerged?.Invoke(mergePoint, targetTier);
    }

    private IEnumerator MoveRoutine(PlayerCharacter member, Vector3 mergePoint, float delay, int[] arrived)
    {
        if (delay > 0f)
        {
            yield return Wait.Seconds(delay);
        }

        if (member.Exists() && member.SceneObject.ActiveInHierarchy)
        {
            var start = member.Transform.Position;
            var elapsed = 0f;
            while (elapsed < MOVE_DURATION)
            {
                member.Transform.Position = start + (mergePoint - start) * (elapsed / MOVE_DURATION);
                yield return Wait.NextFrame;
                elapsed += Time.DeltaTime;
            }

            member.ForceDestroy();
        }

        arrived[0]++;
    }

    // Stable, so soldiers of one tier keep their order (and their slots) between merges.
    private static void SortByTier(List<PlayerCharacter> list, bool ascending)
    {
        for (var i = 1; i < list.Count; i++)
        {
            var item = list[i];
            var j = i - 1;
            while (j >= 0 && (ascending ? list[j].Tier > item.Tier : list[j].Tier < item.Tier))
            {
                list[j + 1] = list[j];
                j--;
            }

            list[j + 1] = item;
        }
    }
}
