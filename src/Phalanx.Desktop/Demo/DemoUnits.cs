/*
 * Builds a crowd in OnCreated, giving each object a mesh, a DemoWalker that moves it and a
 * BlobShadow. Mesh and colour cycle with the unit's index, while circle, speed and phase are drawn
 * from the world's random source. The draws share one sequence, so adding or reordering one
 * changes the values that follow it.
 */
using System.Numerics;
using Phalanx.Engine;
using Phalanx.Engine.Rendering;

namespace Phalanx.Desktop.Demo;

/// <summary>Spawns the demo's moving units: mixed low-poly shapes walking circles over an area of the ground.</summary>
public sealed class DemoUnits : Component
{
    public int Count { get; set; } = 24;

    /// <summary>Area the circles' centres lie in: x from -HalfWidth to HalfWidth, z from NearZ to FarZ.</summary>
    public float HalfWidth { get; set; } = 6f;

    public float NearZ { get; set; } = -6f;

    public float FarZ { get; set; } = 14f;

    public float MinCircle { get; set; } = 0.5f;

    public float MaxCircle { get; set; } = 3f;

    public float MinSpeed { get; set; } = 0.4f;

    public float MaxSpeed { get; set; } = 1.2f;

    public float UnitSize { get; set; } = 0.6f;

    public string MaterialId { get; set; } = "default";

    public MeshKind[] Meshes { get; set; } = [MeshKind.Capsule, MeshKind.Sphere, MeshKind.Box];

    public Color[] Colors { get; set; } = [Color.White];

    protected override void OnCreated()
    {
        // A UnitCount of 0 is kept and spawns nothing; only a missing service or a null count
        // falls back to Count.
        var count = World.GetService<DemoOptions>()?.UnitCount ?? Count;
        var random = World.Random;
        for (var i = 0; i < count; i++)
        {
            var mesh = Meshes.Length > 0 ? Meshes[i % Meshes.Length] : MeshKind.Box;
            var unit = World.CreateObject($"Unit {i}", SceneObject);
            // Height in mesh units before scaling. At UnitSize 0.6 a capsule gets BaseHeight 2 *
            // 0.6 * 0.5 = 0.6 and a box 0.3, which is half the scaled height.
            var height = mesh is MeshKind.Capsule or MeshKind.Cylinder ? 2f : 1f;
            unit.Transform.LocalScale = new Vector3(UnitSize);
            var renderer = unit.AddComponent<MeshRenderer>();
            renderer.Mesh = mesh;
            renderer.MaterialId = MaterialId;
            renderer.ColorOverride = Colors.Length > 0 ? Colors[i % Colors.Length] : null;
            var walker = unit.AddComponent<DemoWalker>();
            walker.Centre = new Vector3(random.Range(-HalfWidth, HalfWidth), 0, random.Range(NearZ, FarZ));
            walker.Radius = random.Range(MinCircle, MaxCircle);
            walker.AngularSpeed = random.Range(MinSpeed, MaxSpeed) * (random.Chance(0.5f) ? 1f : -1f);
            walker.Phase = random.Range(0f, MathF.Tau);
            walker.BaseHeight = height * UnitSize * 0.5f;
            walker.BobHeight = UnitSize * 0.15f;
            var shadow = unit.AddComponent<BlobShadow>();
            shadow.Radius = 0.6f;
            // Subtracting BaseHeight cancels the walker's own raise: for a capsule 0.03 - 0.6 =
            // -0.57, and adding 0.6 back leaves 0.03.
            shadow.Lift = 0.03f - walker.BaseHeight;
        }
    }
}
