/*
 * Turns parsed template nodes into scene objects in two passes. Build creates objects and
 * components recursively and sets plain values, while members that refer to other objects are
 * queued in a pending list passed by reference. Resolve then looks up the queued paths, once the
 * objects they may name exist. Instantiate wraps both passes in BeginConstruction and
 * EndConstruction; BuildScene opens no batch itself. A nested base template gets its own list,
 * resolved before the outer node amends it.
 */
using System.Collections;
using System.Numerics;
using System.Text.Json;
using Phalanx.Engine.Pooling;

namespace Phalanx.Engine.Content;

/// <summary>Builds objects from template nodes as one batch: callbacks run once the whole tree is wired.</summary>
internal static class TemplateInstantiator
{
    /// <summary>Builds a copy of the template; a pooled copy carries its pool record before its callbacks run.</summary>
    public static SceneObject Instantiate(World world, Template template, SceneObject? parent, Vector3? position, Quaternion? rotation, PooledInstance? pooled = null)
    {
        // Once this has run, each way out must call EndConstruction once: with activate true on
        // success, false on failure.
        world.BeginConstruction();
        SceneObject? root = null;
        try
        {
            List<PendingReference>? pending = null;
            root = Build(world, template.Root, parent, ref pending, template);
            // Must be set before Resolve: the template name marks where the climb to the root
            // stops, so "@" paths do not reach into the parent this copy is placed under.
            root.TemplateName = template.Name;
            if (pooled is not null)
            {
                // Runs before the caller's position and rotation are applied and before references
                // are resolved, so the capture sees neither.
                pooled.CaptureBuilt(root);
                root.Pooled = pooled;
            }

            // Comes after Build, so the caller's placement wins over the position in the file.
            if (position is { } p)
            {
                root.Transform.Position = p;
            }

            if (rotation is { } r)
            {
                root.Transform.Rotation = r;
            }

            Resolve(pending, world.Content, template.Path);
        }
        catch
        {
            // The batch is closed without activation before the tree is destroyed. The root is
            // known here when a step after Build failed, such as a path that Resolve could not
            // find.
            world.EndConstruction(activate: false);
            if (root is not null)
            {
                world.DestroyImmediate(root);
            }

            throw;
        }

        // Stands outside the try, so an exception thrown while activating does not reach the catch
        // and end the batch a second time.
        world.EndConstruction(activate: true);
        return root;
    }

    /// <summary>Builds the roots of a scene file into the scene being loaded.</summary>
    public static void BuildScene(World world, List<TemplateNode> nodes, string display)
    {
        // One list serves all the roots and is resolved after the last is built. A path is still
        // looked up within its owner's own tree.
        List<PendingReference>? pending = null;
        foreach (var node in nodes)
        {
            Build(world, node, null, ref pending, null);
        }

        Resolve(pending, display);
    }

    /// <summary>Builds one node; <paramref name="pending"/> is made only when some member refers to an object.</summary>
    private static SceneObject Build(World world, TemplateNode node, SceneObject? parent, ref List<PendingReference>? pending, Template? owner)
    {
        SceneObject obj;
        if (node.Base is not null)
        {
            // The base's references are resolved before this node adds components and children, so
            // its paths see just the base's own tree, and errors name the base's file.
            List<PendingReference>? basePending = null;
            obj = Build(world, node.Base.Root, parent, ref basePending, node.Base);
            obj.TemplateName = node.Base.Name;
            Resolve(basePending, world.Content, node.Base.Path);
            if (node.Name is null)
            {
                obj.Name = node.Base.Name;
            }
        }
        else
        {
            // An unnamed child also takes the template's name, because owner is passed down
            // unchanged; in a scene file, where owner is null, it becomes "Object".
            obj = world.CreateObject(node.Name ?? owner?.Name ?? "Object", parent);
        }

        if (node.Name is not null)
        {
            obj.Name = node.Name;
        }

        // From here on a null means the file did not give the value, so a node with a base keeps
        // what the base set.
        if (node.Layer is { } layer)
        {
            obj.Layer = layer;
        }

        if (node.Tag is not null)
        {
            obj.Tag = node.Tag;
        }

        if (node.Position is { } position)
        {
            obj.Transform.LocalPosition = position;
        }

        if (node.Rotation is { } rotation)
        {
            obj.Transform.LocalRotation = rotation;
        }

        if (node.Scale is { } scale)
        {
            obj.Transform.LocalScale = scale;
        }

        if (node.Active is { } active)
        {
            obj.SetActive(active);
        }

        foreach (var spec in node.Components)
        {
            var component = (Component)Activator.CreateInstance(spec.Type)!;
            obj.Attach(component);
            foreach (var field in spec.Fields)
            {
                // The target may be a child or a later sibling that does not exist yet, so the
                // member waits for Resolve.
                if (field.Reference is not null)
                {
                    (pending ??= new List<PendingReference>()).Add(new PendingReference(component, field, obj));
                    continue;
                }

                field.Member.Set(component, field.InstanceValue(world.Content.JsonOptions));
            }
        }

        foreach (var child in node.Children)
        {
            Build(world, child, obj, ref pending, owner);
        }

        return obj;
    }

    /// <summary>
    /// Works out the display path just when there is something to resolve.
    /// </summary>
    private static void Resolve(List<PendingReference>? pending, ContentStore content, string path)
    {
        if (pending is not null)
        {
            Resolve(pending, content.Display(path));
        }
    }

    private static void Resolve(List<PendingReference>? pending, string display)
    {
        if (pending is null)
        {
            return;
        }

        foreach (var p in pending)
        {
            var root = p.Owner;
            // Climbs from the component's object to the root that "@" stands for. It stops at an
            // object with a template name, at one without a parent, or below a parent that is not
            // under construction. For a component on Head under Body under the instance Zombie, it
            // passes Body and ends at Zombie.
            while (root.Transform.Parent is { } up && up.SceneObject.IsUnderConstruction && root.TemplateName is null)
            {
                root = up.SceneObject;
            }

            var reference = p.Field.Reference!;
            var values = new object?[reference.Paths.Length];
            for (var i = 0; i < values.Length; i++)
            {
                values[i] = Find(root, reference.Paths[i], reference.ElementType, display, p.Field.FieldPath);
            }

            object? result;
            if (reference.IsArray)
            {
                // The array needs the exact element type; an object[] could not be assigned to a
                // member of type Transform[], for example.
                var array = Array.CreateInstance(reference.ElementType, values.Length);
                for (var i = 0; i < values.Length; i++)
                {
                    array.SetValue(values[i], i);
                }

                result = array;
            }
            else if (reference.IsList)
            {
                var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(reference.ElementType))!;
                foreach (var v in values)
                {
                    list.Add(v);
                }

                result = list;
            }
            else
            {
                // The parser gives a member that is neither array nor list exactly one path.
                result = values[0];
            }

            p.Field.Member.Set(p.Component, result);
        }
    }

    private static object Find(SceneObject root, string path, Type type, string display, string field)
    {
        var target = path == "@" ? root.Transform : root.Transform.Find(path[1..]);
        if (target is null)
        {
            throw new ContentException(display, field, $"no object at '{path}' below '{root.Name}'");
        }

        if (type == typeof(Transform))
        {
            return target;
        }

        if (type == typeof(SceneObject))
        {
            return target.SceneObject;
        }

        // The first match in component order wins; derived types and implemented interfaces match
        // too.
        foreach (var c in target.SceneObject.Components)
        {
            if (type.IsInstanceOfType(c))
            {
                return c;
            }
        }

        throw new ContentException(display, field, $"'{path}' has no {type.Name}");
    }

    /// <summary>
    /// Owner is the object holding the component, from which the climb to the root starts.
    /// </summary>
    private sealed record PendingReference(Component Component, FieldTemplate Field, SceneObject Owner);
}
