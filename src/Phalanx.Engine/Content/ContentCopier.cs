using System.Collections.Concurrent;
using System.Reflection;

namespace Phalanx.Engine.Content;

/// <summary>
/// Gives each instance of a template its own copy of a mutable value (arrays, lists, plain data classes such as
/// curves and bursts) by copying the value read once when the file loaded, member by member, instead of reading
/// the JSON again. A value is copied this way only when its whole graph is plain data: every object in it is of
/// a copyable type and is reached once (no shared or cyclic references), which <see cref="For"/> checks on the
/// loaded value. Anything else (dictionaries, delegates, interfaces to unknown objects) is read afresh as before.
/// </summary>
internal static class ContentCopier
{
    private const BindingFlags InstanceFields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static readonly ConcurrentDictionary<Type, Plan?> Plans = new();

    private static readonly Func<object, object> ShallowCopy =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!.CreateDelegate<Func<object, object>>();

    /// <summary>Values every instance may share: they cannot be changed, or are assets meant to be shared.</summary>
    public static bool IsImmutable(Type t) =>
        t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(decimal) || t == typeof(Template)
        || typeof(SettingsAsset).IsAssignableFrom(t)
        || (t.IsValueType && !t.IsGenericType)
        || (Nullable.GetUnderlyingType(t) is { } u && IsImmutable(u));

    /// <summary>A copier for this loaded value, or null when its graph is not plain data and must be read afresh.</summary>
    public static Func<object, object>? For(object prototype)
    {
        if (PlanOf(prototype.GetType()) is not { } plan)
        {
            return null;
        }

        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        return IsPlainTree(prototype, seen) ? plan.Copy : null;
    }

    private static object? CopyAny(object? value) => value is null ? null : PlanOf(value.GetType())!.Copy(value);

    private static Plan? PlanOf(Type type) => Plans.GetOrAdd(type, static t => Build(t));

    private static Plan? Build(Type t)
    {
        if (IsImmutable(t))
        {
            return new Plan(static x => x, Array.Empty<FieldInfo>());
        }

        if (t.IsSZArray)
        {
            var element = t.GetElementType()!;
            if (element.IsPointer || (element.IsValueType && !IsPlainValue(element)))
            {
                return null;
            }

            return new Plan(IsImmutable(element) || IsPlainValue(element) ? static x => ((Array)x).Clone() : CopyArray, Array.Empty<FieldInfo>());
        }

        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var element = t.GetGenericArguments()[0];
            if (element.IsValueType && !IsPlainValue(element))
            {
                return null;
            }

            var method = typeof(ContentCopier).GetMethod(nameof(CopyList), BindingFlags.Static | BindingFlags.NonPublic)!.MakeGenericMethod(element);
            return new Plan(method.CreateDelegate<Func<object, object>>(), Array.Empty<FieldInfo>());
        }

        if (t.IsValueType || t.IsAbstract || t.IsGenericType || typeof(Delegate).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t)
            || t == typeof(SceneObject) || t == typeof(Transform) || t.Namespace?.StartsWith("System", StringComparison.Ordinal) == true)
        {
            return null;
        }

        // A plain data class: every field is a plain value, or a reference copied in turn.
        var references = new List<FieldInfo>();
        for (var c = t; c is not null && c != typeof(object); c = c.BaseType)
        {
            foreach (var f in c.GetFields(InstanceFields))
            {
                var ft = f.FieldType;
                if (IsImmutable(ft) || IsPlainValue(ft))
                {
                    continue;
                }

                if (ft.IsValueType || ft.IsPointer || ft.IsByRef)
                {
                    return null;
                }

                references.Add(f);
            }
        }

        var fields = references.ToArray();
        return new Plan(x => CopyObject(x, fields), fields);
    }

    /// <summary>A struct whose fields are all plain values, so a copy by value copies everything.</summary>
    private static bool IsPlainValue(Type t)
    {
        if (!t.IsValueType || t.IsPointer)
        {
            return false;
        }

        if (IsImmutable(t) && !t.IsGenericType)
        {
            return true;
        }

        foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (!(IsImmutable(f.FieldType) && f.FieldType.IsValueType) && f.FieldType != typeof(string) && !IsPlainValue(f.FieldType))
            {
                return false;
            }
        }

        return true;
    }

    private static object CopyObject(object source, FieldInfo[] references)
    {
        var copy = ShallowCopy(source);
        foreach (var f in references)
        {
            if (f.GetValue(copy) is { } value)
            {
                f.SetValue(copy, CopyAny(value));
            }
        }

        return copy;
    }

    private static object CopyArray(object source)
    {
        var array = (Array)source;
        var copy = Array.CreateInstance(array.GetType().GetElementType()!, array.Length);
        for (var i = 0; i < array.Length; i++)
        {
            copy.SetValue(CopyAny(array.GetValue(i)), i);
        }

        return copy;
    }

    private static object CopyList<T>(object source)
    {
        var list = (List<T>)source;
        var copy = new List<T>(list.Count);
        if (ElementInfo<T>.ByValue)
        {
            copy.AddRange(list);
            return copy;
        }

        for (var i = 0; i < list.Count; i++)
        {
            copy.Add((T)CopyAny(list[i])!);
        }

        return copy;
    }

    /// <summary>True when every mutable object below <paramref name="value"/> is copyable and reached once.</summary>
    private static bool IsPlainTree(object? value, HashSet<object> seen)
    {
        if (value is null)
        {
            return true;
        }

        var type = value.GetType();
        if (PlanOf(type) is not { } plan)
        {
            return false;
        }

        if (IsImmutable(type) || IsPlainValue(type))
        {
            return true;
        }

        if (!seen.Add(value))
        {
            return false;
        }

        switch (value)
        {
            case Array array:
                foreach (var item in array)
                {
                    if (!IsPlainTree(item, seen))
                    {
                        return false;
                    }
                }

                return true;
            case System.Collections.IList list when type.IsGenericType:
                foreach (var item in list)
                {
                    if (!IsPlainTree(item, seen))
                    {
                        return false;
                    }
                }

                return true;
            default:
                foreach (var f in plan.References)
                {
                    if (!IsPlainTree(f.GetValue(value), seen))
                    {
                        return false;
                    }
                }

                return true;
        }
    }

    private sealed record Plan(Func<object, object> Copy, FieldInfo[] References);

    private static class ElementInfo<T>
    {
        public static readonly bool ByValue = IsImmutable(typeof(T)) || IsPlainValue(typeof(T));
    }
}
