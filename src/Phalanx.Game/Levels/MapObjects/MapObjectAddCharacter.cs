using Phalanx.Engine;
using Phalanx.Engine.Content;
using Phalanx.Engine.Physics;
using Phalanx.Game.Levels.Authoring;
using Phalanx.Game.Squad.Controller;

namespace Phalanx.Game.Levels.MapObjects;

/// <summary>
/// A pick-up that adds <see cref="Count"/> tier-1 soldiers where it stands, then vanishes. It is taken
/// once: soldiers entering it later in the same step (before it is removed at the end of the frame) are
/// not announced again.
/// </summary>
public class MapObjectAddCharacter : MapObjectBase
{
    public const int ADDED_TIER = 1;

    [Tunable]
    [Range(1, 100)]
    private int _count = 1;

    private bool _isTaken;

    /// <summary>Soldiers added; the level builder may set it from the level file before the first frame.</summary>
    public int Count
    {
        get => _count;
        set => _count = value;
    }

    public bool IsTaken => _isTaken;

    protected override bool AcceptsTrigger => !_isTaken && !SceneObject.IsDestroyRequested;

    /// <summary>A level file's "count" for this cell, when the pick-up was placed from a tile map.</summary>
    protected override void OnCreated()
    {
        base.OnCreated();
        if (GetComponent<TileParameters>() is { } parameters && parameters.TryGetInt("count", out var count) && count > 0)
        {
            _count = count;
        }
    }

    public override void Apply(PlayerController controller)
    {
        if (_isTaken)
        {
            return;
        }

        _isTaken = true;
        controller.AddCharacters(_count, ADDED_TIER, Transform.Position, false);
        SceneObject.SetActive(false);
    }

    // Removed at the end of the frame, so the squad's Apply (raised right after this) still finds it whole.
    protected override void ProcessTrigerEnterInternal(Collider other) => World.Destroy(SceneObject);
}
