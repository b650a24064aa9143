using System.Numerics;
using Phalanx.Engine.Content;

namespace Phalanx.Game.Core.Utils;

/// <summary>Moves its object along the world's forward axis, to preview moving effects.</summary>
public sealed class TestFx : Phalanx.Engine.Component
{
    [Tunable]
    private float _speed = 10f;

    public float Speed
    {
        get => _speed;
        set => _speed = value;
    }

    protected override void OnUpdate() => Transform.Position += Vector3.UnitZ * (_speed * Time.DeltaTime);
}
