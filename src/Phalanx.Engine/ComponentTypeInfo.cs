/*
 * Finds by reflection which of four Component callbacks a type overrides and keeps the answer per
 * type in a static cache. Of builds the record on the first request, so later components of the
 * same type cost only a dictionary lookup.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Phalanx.Engine;

/// <summary>Which callbacks a component type overrides, so the world only calls what exists.</summary>
internal sealed class ComponentTypeInfo
{
    private static readonly ConcurrentDictionary<Type, ComponentTypeInfo> Cache = new();

    private ComponentTypeInfo(Type type)
    {
        HasUpdate = Overrides(type, nameof(Component.OnUpdate));
        HasLateUpdate = Overrides(type, nameof(Component.OnLateUpdate));
        HasFocus = Overrides(type, nameof(Component.OnApplicationFocus));
        HasPause = Overrides(type, nameof(Component.OnApplicationPause));
    }

    public bool HasUpdate { get; }

    public bool HasLateUpdate { get; }

    public bool HasFocus { get; }

    public bool HasPause { get; }

    public static ComponentTypeInfo Of(Type type) => Cache.GetOrAdd(type, static t => new ComponentTypeInfo(t));

    private static bool Overrides(Type type, string method)
    {
        var info = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        // The base definition must be Component's own, so a method that merely hides the callback
        // with new does not count, while an override inherited from an intermediate class does.
        return info is not null && info.GetBaseDefinition().DeclaringType == typeof(Component) && info.DeclaringType != typeof(Component);
    }
}
