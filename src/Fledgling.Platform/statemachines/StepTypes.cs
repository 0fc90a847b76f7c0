using System.Reflection;

namespace Fledgling.Platform.StateMachines;

/// <summary>
/// The step types machine files may name: concrete <see cref="StateAction"/> types of the engine's and the
/// game's assemblies (those named Fledgling or Fledgling.*). A file can never create any other .NET type.
/// </summary>
public static class StepTypes
{
    private static readonly object gate = new();
    private static Dictionary<string, List<Type>> byName = new(StringComparer.Ordinal);
    private static int assemblyCount = -1;

    /// <summary>The step type with this simple or full name, or null; ambiguous is true when two types share the simple name.</summary>
    public static Type? Find(string typeName, out bool ambiguous)
    {
        ambiguous = false;
        lock (gate)
        {
            Refresh();
            if (!byName.TryGetValue(typeName, out List<Type>? types)) return null;
            if (types.Count == 1) return types[0];
            ambiguous = true;
            return null;
        }
    }

    /// <summary>Every known step type, by name.</summary>
    public static List<Type> All()
    {
        var result = new List<Type>();
        lock (gate)
        {
            Refresh();
            foreach (List<Type> types in byName.Values)
            {
                foreach (Type t in types)
                {
                    if (!result.Contains(t)) result.Add(t);
                }
            }
        }
        result.Sort((a, b) => string.CompareOrdinal(a.FullName, b.FullName));
        return result;
    }

    private static void Refresh()
    {
        Assembly[] loaded = AppDomain.CurrentDomain.GetAssemblies();
        if (loaded.Length == assemblyCount) return;
        assemblyCount = loaded.Length;
        var map = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
        foreach (Assembly assembly in loaded)
        {
            string assemblyName = assembly.GetName().Name ?? "";
            if (assemblyName != "Fledgling" && !assemblyName.StartsWith("Fledgling.", StringComparison.Ordinal)) continue;
            foreach (Type t in TypesOf(assembly))
            {
                if (t.IsAbstract || t.IsGenericTypeDefinition || !typeof(StateAction).IsAssignableFrom(t)) continue;
                if (t.GetConstructor(Type.EmptyTypes) == null) continue;
                Add(map, t.Name, t);
                if (t.FullName != null) Add(map, t.FullName, t);
            }
        }
        byName = map;
    }

    private static void Add(Dictionary<string, List<Type>> map, string key, Type t)
    {
        if (!map.TryGetValue(key, out List<Type>? list)) map[key] = list = new List<Type>();
        list.Add(t);
    }

    private static IEnumerable<Type> TypesOf(Assembly assembly)
    {
        try { return assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.OfType<Type>(); }
    }
}
