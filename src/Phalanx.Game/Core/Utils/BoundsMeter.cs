using System.Globalization;
using System.Numerics;
using Phalanx.Engine.Rendering;

namespace Phalanx.Game.Core.Utils;

/// <summary>An authoring aid: when reset, writes the world bounds of its object's mesh renderer to the log.</summary>
public sealed class BoundsMeter : Phalanx.Engine.Component
{
    /// <summary>Called by the authoring tool when the component is reset; does nothing without a mesh renderer.</summary>
    public void Reset()
    {
        var renderer = GetComponent<MeshRenderer>();
        if (renderer is null)
        {
            return;
        }

        if (renderer.Mesh == MeshKind.Model)
        {
            // Model files are measured by the renderer that loads them; the engine knows only built-in meshes.
            World.Log.Info($"{Name} bounds: model '{renderer.Model}' has no known extent here");
            return;
        }

        var (center, size) = Measure(Transform.LocalToWorldMatrix);
        World.Log.Info(string.Format(CultureInfo.InvariantCulture, "{0} bounds: center ({1}, {2}, {3}), size ({4}, {5}, {6})", Name, center.X, center.Y, center.Z, size.X, size.Y, size.Z));
    }

    /// <summary>The axis-aligned world box around a built-in mesh (one unit across, centred on its origin).</summary>
    public static (Vector3 Center, Vector3 Size) Measure(Matrix4x4 localToWorld)
    {
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        for (var i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f);
            var p = Vector3.Transform(corner, localToWorld);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        return ((min + max) * 0.5f, max - min);
    }
}
