using System.Reflection;

namespace Phalanx.Engine.Animation;

/// <summary>State behaviour types that controllers may name, by class name or full name, from the world's component assemblies.</summary>
internal sealed class StateBehaviourTypes
{
    private readonly Dictionary<string, Type?> _byName = new(StringComparer.Ordinal);

    public StateBehaviourTypes(IEnumerable<Assembly> assemblies)
    {
        foreach (var a in assemblies.Prepend(typeof(StateBehaviour).Assembly).Distinct())
        {
            foreach (var t in a.GetTypes())
            {
                if (t.IsAbstract || !typeof(StateBehaviour).IsAssignableFrom(t) || t.GetConstructor(Type.EmptyTypes) is null)
                {
                    continue;
                }

                _byName[t.FullName!] = t;

                // Two types of one short name make that name ambiguous (null); the full name still works.
                _byName[t.Name] = _byName.TryGetValue(t.Name, out var other) && other != t ? null : t;
            }
        }
    }

    public Type? Resolve(string name) => _byName.TryGetValue(name, out var t) ? t : null;
}
