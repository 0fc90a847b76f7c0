/*
 * Works out by reflection which fields of a type may be set by name and keeps the answer per type
 * under a lock, so callers share one dictionary that must not change once cached.
 */
using System.Reflection;
using Fledgling.Platform.Core;

namespace Fledgling.Platform.Scenes;

/// <summary>The fields a content file may set on a type: public instance fields and private ones marked [Setting].</summary>
public static class BindableFields
{
    private static readonly Dictionary<Type, Dictionary<string, FieldInfo>> cache = new();

    public static IReadOnlyDictionary<string, FieldInfo> Of(Type type)
    {
        lock (cache)
        {
            if (cache.TryGetValue(type, out var fields)) return fields;
            fields = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
            for (Type? t = type; t != null && t != typeof(object) && t != typeof(Component); t = t.BaseType)
            {
                // Asking level by level with DeclaredOnly reaches private [Setting] fields of base
                // types, which reflection leaves out when asked of the derived type.
                foreach (FieldInfo f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.IsLiteral) continue;
                    if (f.IsInitOnly && !typeof(CallbackList).IsAssignableFrom(f.FieldType)) continue;
                    bool bindable = f.IsPublic || f.GetCustomAttribute<SettingAttribute>() != null;
                    // Derived types are visited first, so a field that hides a base field of the
                    // same name wins.
                    if (bindable && !fields.ContainsKey(f.Name)) fields[f.Name] = f;
                }
            }
            cache[type] = fields;
            return fields;
        }
    }
}
