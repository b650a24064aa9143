/*
 * Walks a loaded object graph by reflection and reports problems to the ContentValidation handed
 * down with it. Visit asks DataMembers and IsData which members to read, tests each value, and
 * calls itself for nested objects, list items and dictionary values whose type IsOurs accepts. The
 * path grows on the way down, as in "waves[2].", so an error names the exact spot. An object's own
 * checks come last, after its members and everything below them.
 */
using System.Collections;
using System.Reflection;

namespace Phalanx.Engine.Content;

/// <summary>
/// Generic checks of loaded content objects: required (non-nullable) references present, no null entry in a
/// list or dictionary whose entries may not be null, numbers within their <see cref="RangeAttribute"/>,
/// then each object's own <see cref="IContentValidation"/>.
/// </summary>
public static class ObjectValidator
{
    /// <summary>
    /// The root is depth 0, so objects down to depth 16 are checked and deeper ones are passed over
    /// without an error. This also ends the walk when objects point back at each other.
    /// </summary>
    private const int MaxDepth = 16;

    public static void Validate(object root, ContentValidation validation) => Visit(root, string.Empty, validation, 0);

    private static void Visit(object obj, string path, ContentValidation validation, int depth)
    {
        if (depth > MaxDepth)
        {
            return;
        }

        var type = obj.GetType();
        var nullability = new NullabilityInfoContext();
        // Covers this object's own members and entries; a gap inside a nested object does not set
        // it here.
        var missing = false;
        foreach (var member in DataMembers(type))
        {
            if (!IsData(member, out var memberType, out var value, obj))
            {
                continue;
            }

            var name = path + ContentJson.DisplayName(member.Name);
            var info = member is FieldInfo f ? nullability.Create(f) : nullability.Create((PropertyInfo)member);
            if (value is null)
            {
                // A null int? is a value type and so passes. For reference types the nullable
                // annotation on the write side decides, so code without annotations (state
                // Unknown) passes as well.
                if (!memberType.IsValueType && info.WriteState == NullabilityState.NotNull)
                {
                    validation.Error(name, "is required");
                    missing = true;
                }

                continue;
            }

            var range = member.GetCustomAttribute<RangeAttribute>();
            // NaN compares false with both bounds, so it needs its own test. The bounds are
            // inclusive: with [0, 1], 1 passes and 1.5 is reported.
            if (range is not null && IsNumber(value, out var number) && (number < range.Min || number > range.Max || double.IsNaN(number)))
            {
                validation.Error(name, $"must be between {range.Min} and {range.Max} (is {number})");
            }

            // A string is also IEnumerable and would otherwise be walked character by character as
            // a list.
            if (value is string)
            {
                continue;
            }

            // Must come before the IEnumerable branch, which a dictionary also matches; here
            // errors can name the key instead of an index.
            if (value is IDictionary map)
            {
                // A null value where the dictionary's values may not be null ("legend": { "T": null }).
                var valueInfo = info.GenericTypeArguments.Length == 2 ? info.GenericTypeArguments[1] : null;
                foreach (DictionaryEntry entry in map)
                {
                    if (entry.Value is null && valueInfo is { ReadState: NullabilityState.NotNull } && !valueInfo.Type.IsValueType)
                    {
                        validation.Error($"{name}.{entry.Key}", "is null; a value is required");
                        missing = true;
                    }
                    else if (entry.Value is not null && IsOurs(entry.Value.GetType()) && !entry.Value.GetType().IsEnum && entry.Value is not Template)
                    {
                        Visit(entry.Value, $"{name}.{entry.Key}.", validation, depth + 1);
                    }
                }
            }
            else if (value is IEnumerable list)
            {
                // Arrays give their entry type as ElementType, List<T> and its like as the single
                // generic argument. For other collections itemInfo stays null and null entries are
                // accepted.
                var itemInfo = info.ElementType ?? (info.GenericTypeArguments.Length == 1 ? info.GenericTypeArguments[0] : null);
                var i = 0;
                foreach (var item in list)
                {
                    if (item is null && itemInfo is { ReadState: NullabilityState.NotNull } && !itemInfo.Type.IsValueType)
                    {
                        validation.Error($"{name}[{i}]", "is null; an entry is required");
                        missing = true;
                    }
                    else if (item is not null && IsOurs(item.GetType()))
                    {
                        Visit(item, $"{name}[{i}].", validation, depth + 1);
                    }

                    i++;
                }
            }
            else if (IsOurs(value.GetType()) && !value.GetType().IsEnum && value is not Template)
            {
                Visit(value, name + ".", validation, depth + 1);
            }
        }

        // An object's own checks may rely on its required members and entries, so they wait until those are there.
        if (obj is IContentValidation custom && !missing)
        {
            // One validation object serves the whole walk, so the prefix is put back after the
            // call.
            var previous = validation.Prefix;
            validation.Prefix = path;
            custom.Validate(validation);
            validation.Prefix = previous;
        }
    }

    /// <summary>Members of the type and its bases, base-class private fields included, each name once.</summary>
    private static IEnumerable<MemberInfo> DataMembers(Type type)
    {
        // The walk goes from the most derived type to its bases, so an override or hiding member
        // is taken and the base one of the same name is dropped. DeclaredOnly per level is needed
        // because reflection on a derived type does not return private fields of its bases.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var member in t.GetMembers(flags))
            {
                if (seen.Add(member.Name))
                {
                    yield return member;
                }
            }
        }
    }

    /// <summary>
    /// Decides what counts as data and reads it in the same step. A property's getter really runs
    /// here, so an exception from it ends the validation.
    /// </summary>
    private static bool IsData(MemberInfo member, out Type type, out object? value, object obj)
    {
        type = typeof(object);
        value = null;
        switch (member)
        {
            // The '<' test drops backing fields such as "<Speed>k__BackingField", whose property
            // is judged by the next case. Non-public fields count when marked Tunable.
            case FieldInfo f when !f.IsStatic && !f.Name.Contains('<') && (f.IsPublic || f.IsDefined(typeof(TunableAttribute))):
                type = f.FieldType;
                value = f.GetValue(obj);
                return true;
            // Indexers are left out because they cannot be read without arguments, and a property
            // needs a setter of some visibility, init included; computed ones are skipped.
            case PropertyInfo p when p.GetIndexParameters().Length == 0 && p.GetMethod is not null && p.SetMethod is not null
                && (p.GetMethod.IsPublic || p.IsDefined(typeof(TunableAttribute))):
                type = p.PropertyType;
                value = p.GetValue(obj);
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// Keeps the walk out of framework types such as Vector3, whose members are not content.
    /// </summary>
    private static bool IsOurs(Type t) => !t.IsPrimitive && t.Namespace?.StartsWith("Phalanx", StringComparison.Ordinal) == true;

    /// <summary>
    /// A boxed int? arrives as a plain int, so nullable numbers are covered too. A range on a type
    /// not listed here is not tested.
    /// </summary>
    private static bool IsNumber(object value, out double number)
    {
        switch (value)
        {
            case int i: number = i; return true;
            case float f: number = f; return true;
            case double d: number = d; return true;
            case long l: number = l; return true;
            default: number = 0; return false;
        }
    }
}
