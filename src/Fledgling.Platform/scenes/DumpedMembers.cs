using System.Reflection;
using Fledgling.Platform.Core;

namespace Fledgling.Platform.Scenes;

/// <summary>
/// The members the state dump shows for a type: its public fields, the private fields files may set
/// ([Setting]) and the fields and properties marked [Dumped]. The type's own members come first, then its
/// base types', each in declaration order, so the same type always dumps in the same order.
/// </summary>
internal static class DumpedMembers
{
    private static readonly Dictionary<Type, Member[]> cache = new();

    public static IReadOnlyList<Member> Of(Type type)
    {
        lock (cache)
        {
            if (cache.TryGetValue(type, out Member[]? known)) return known;
            var members = new List<Member>();
            var names = new HashSet<string>(StringComparer.Ordinal);
            const BindingFlags declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            for (Type? t = type; t != null && t != typeof(object) && t != typeof(Component); t = t.BaseType)
            {
                foreach (FieldInfo f in t.GetFields(declared))
                {
                    bool shown = f.IsPublic || f.IsDefined(typeof(SettingAttribute)) || f.IsDefined(typeof(DumpedAttribute));
                    if (shown && names.Add(f.Name)) members.Add(new Member(f.Name, f.FieldType, f));
                }
                foreach (PropertyInfo p in t.GetProperties(declared))
                {
                    bool shown = p.IsDefined(typeof(DumpedAttribute)) && p.GetMethod != null && p.GetIndexParameters().Length == 0;
                    if (shown && names.Add(p.Name)) members.Add(new Member(p.Name, p.PropertyType, p));
                }
            }
            Member[] result = members.ToArray();
            cache[type] = result;
            return result;
        }
    }

    /// <summary>One dumped field or property.</summary>
    internal sealed record Member(string Name, Type Type, MemberInfo Info)
    {
        public object? ValueOf(object target) => Info is FieldInfo f ? f.GetValue(target) : ((PropertyInfo)Info).GetValue(target);
    }
}
