using Phalanx.Engine;
using Phalanx.Game.Enemies;

namespace Phalanx.Game.Tests.Enemies;

/// <summary>A chest under a pillar that is taken on request.</summary>
public sealed class FakeChest : Component, IPillarChest
{
    public event Action? OnTaken;

    public void Take() => OnTaken?.Invoke();
}
