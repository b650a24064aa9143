/*
 * Builds, once per component type, a table from content name to the accessor that reads and sets
 * that member. Of returns the cached table, and TryGet passes the requested name through the same
 * DisplayName conversion used when the table was filled, so both sides match.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Phalanx.Engine.Content;

/// <summary>The members of a component type that content may set, by content name (case-insensitive).</summary>
internal sealed class ComponentMembers
{
    private static readonly ConcurrentDictionary<Type, ComponentMembers> Cache = new();
    private readonly Dictionary<string, MemberAccessor> _members = new(StringComparer.OrdinalIgnoreCase);

    private ComponentMembers(Type type)
    {
        // Goes from the most derived class up, one level at a time, because reflection does not
        // return a base class's private fields through the derived type. TryAdd keeps the first
        // entry, so a derived member wins over a base member of the same name.
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            foreach (var f in t.GetFields(flags))
            {
                // Skips readonly fields and compiler-made backing fields, whose names contain '<';
                // a non-public field needs the Tunable attribute.
                if (!f.IsInitOnly && !f.Name.Contains('<') && (f.IsPublic || f.IsDefined(typeof(TunableAttribute))))
                {
                    _members.TryAdd(ContentJson.DisplayName(f.Name), new MemberAccessor(f.Name, f.FieldType, new MemberSetter(f).Set, f.GetValue));
                }
            }

            foreach (var p in t.GetProperties(flags))
            {
                var setter = p.SetMethod;
                if (setter is null || p.GetIndexParameters().Length > 0 || (!setter.IsPublic && !p.IsDefined(typeof(TunableAttribute))))
                {
                    continue;
                }

                _members.TryAdd(ContentJson.DisplayName(p.Name), new MemberAccessor(p.Name, p.PropertyType, new MemberSetter(p).Set, p.GetValue));
            }
        }
    }

    public static ComponentMembers Of(Type type) => Cache.GetOrAdd(type, static t => new ComponentMembers(t));

    public bool TryGet(string contentName, out MemberAccessor member) => _members.TryGetValue(ContentJson.DisplayName(contentName), out member!);
}
