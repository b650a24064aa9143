/*
 * Maps names found in content to concrete component types. The engine's own assembly is added
 * first, then the given ones; each type is stored under its full name, and under its short name
 * while no other type has claimed it. TryResolve matches case exactly and explains a failure in
 * problem.
 */
using System.Reflection;

namespace Phalanx.Engine.Content;

/// <summary>Component types that content may name, by class name (or full name when two share one).</summary>
public sealed class ComponentTypeRegistry
{
    private readonly Dictionary<string, Type> _byName = new(StringComparer.Ordinal);
    private readonly HashSet<string> _ambiguous = new(StringComparer.Ordinal);

    public ComponentTypeRegistry(IEnumerable<Assembly> assemblies)
    {
        Add(typeof(Component).Assembly);
        foreach (var a in assemblies)
        {
            Add(a);
        }
    }

    public void Add(Assembly assembly)
    {
        foreach (var type in assembly.GetTypes())
        {
            if (type.IsAbstract || !typeof(Component).IsAssignableFrom(type) || type.IsGenericTypeDefinition)
            {
                continue;
            }

            _byName[type.FullName!] = type;
            // The first type keeps the short name, and a different type with that name marks it
            // ambiguous. Adding the same assembly again finds the same type, so nothing becomes
            // ambiguous.
            if (_byName.TryGetValue(type.Name, out var existing) && existing != type)
            {
                _ambiguous.Add(type.Name);
            }
            else
            {
                _byName[type.Name] = type;
            }
        }
    }

    public bool TryResolve(string name, out Type type, out string? problem)
    {
        problem = null;
        // Must come before the lookup, since the table still holds the first type under an
        // ambiguous short name.
        if (_ambiguous.Contains(name))
        {
            type = typeof(Component);
            problem = $"component name '{name}' is ambiguous; use the full type name";
            return false;
        }

        if (_byName.TryGetValue(name, out type!))
        {
            return true;
        }

        problem = $"unknown component type '{name}'";
        return false;
    }
}
