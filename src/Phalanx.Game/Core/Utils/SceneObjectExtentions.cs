using Phalanx.Engine;
using Phalanx.Engine.Rendering;

namespace Phalanx.Game.Core.Utils;

/// <summary>Setters that reach an object and every child, active or not.</summary>
public static class SceneObjectExtentions
{
    /// <summary>Puts the object and all its children into the named layer; an unknown name throws.</summary>
    public static void SetLayer(this SceneObject obj, string layerName)
    {
        var layer = obj.World.Layers.NameToLayer(layerName);
        if (layer < 0)
        {
            throw new ArgumentException($"Unknown layer '{layerName}'.", nameof(layerName));
        }

        SetLayer(obj, layer);
    }

    public static void SetLayer(this SceneObject obj, int layer)
    {
        obj.Layer = layer;
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            SetLayer(children[i].SceneObject, layer);
        }
    }

    /// <summary>Sets the shared material of every renderer on the object and its children.</summary>
    public static void SetMaterial(this SceneObject obj, Material material)
    {
        foreach (var renderer in obj.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            renderer.Material = material;
        }
    }
}
