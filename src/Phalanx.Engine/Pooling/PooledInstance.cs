using System.Numerics;
using Phalanx.Engine.Content;

namespace Phalanx.Engine.Pooling;

/// <summary>What the pool knows of one object it handed out: where it came from and how it looked when new.</summary>
internal sealed class PooledInstance
{
    public PooledInstance(Template template) => Template = template;

    public Template Template { get; }

    public SceneObject Root { get; private set; } = null!;

    /// <summary>Counts the lives of the object, so a release asked for in an earlier life is ignored.</summary>
    public int Generation { get; set; }

    public bool IsParked { get; set; }

    public bool IsReleaseRequested { get; set; }

    /// <summary>Built ahead by a warm-up and never activated: its shape is taken again after its first activation.</summary>
    public bool IsShapePending { get; set; }

    /// <summary>A warmed instance's components, in the order they were made, to join the frame passes when first taken.</summary>
    public Component[]? PendingUpdates { get; set; }

    private string _name = string.Empty;
    private string _tag = string.Empty;
    private int _layer;
    private bool _activeSelf;
    private Vector3 _localPosition;
    private Quaternion _localRotation;
    private Vector3 _localScale;
    private int _objects;
    private int _components;

    /// <summary>Records the root as the template built it, before the caller's placement.</summary>
    public void CaptureBuilt(SceneObject root)
    {
        Root = root;
        _name = root.Name;
        _tag = root.Tag;
        _layer = root.Layer;
        _activeSelf = root.ActiveSelf;
        _localPosition = root.Transform.LocalPosition;
        _localRotation = root.Transform.LocalRotation;
        _localScale = root.Transform.LocalScale;
    }

    /// <summary>Records the shape of the tree once the new object has been activated.</summary>
    public void CaptureShape() => (_objects, _components) = Count(Root);

    /// <summary>True while no object or component of the tree has been added or removed since it was new.</summary>
    public bool IsIntact() => Count(Root) == (_objects, _components);

    public bool WasActive => _activeSelf;

    /// <summary>Puts back the root's name, tag, layer and local placement of a new instance.</summary>
    public void RestoreRoot()
    {
        Root.Name = _name;
        Root.Tag = _tag;
        if (Root.Layer != _layer)
        {
            Root.Layer = _layer;
        }

        var t = Root.Transform;
        t.LocalPosition = _localPosition;
        t.LocalRotation = _localRotation;
        t.LocalScale = _localScale;
    }

    /// <summary>Live objects and components of the tree; those on their way out already count as gone.</summary>
    private static (int Objects, int Components) Count(SceneObject obj)
    {
        var objects = 1;
        var components = 0;
        var list = obj.Components;
        for (var i = 0; i < list.Count; i++)
        {
            components += list[i].IsDestroyed ? 0 : 1;
        }

        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (!child.IsDestroyRequested && !child.IsDestroyed)
            {
                var (o, c) = Count(child);
                objects += o;
                components += c;
            }
        }

        return (objects, components);
    }
}
