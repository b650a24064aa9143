using System.Numerics;
using Phalanx.Engine;
using Phalanx.Engine.Navigation;

namespace Phalanx.Desktop.Demo;

/// <summary>Lays an open navigation grid over the demo ground; the props carve it with their obstacles.</summary>
public sealed class DemoNavigation : Component
{
    public Vector3 Origin { get; set; } = new(-10, 0, -6);

    public float CellSize { get; set; } = 0.5f;

    public int Width { get; set; } = 40;

    public int Depth { get; set; } = 60;

    public float AgentRadius { get; set; } = 0.3f;

    protected override void OnCreated() =>
        NavigationSystem.Install(World).SetGrid(NavGrid.Open(Origin, CellSize, Width, Depth, AgentRadius));
}
