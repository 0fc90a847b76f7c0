using System.Reflection;

namespace Fledgling.Platform.Scenes;

/// <summary>
/// The assemblies whose types content files may name (the engine's and the game's). Files can only create
/// concrete types from these assemblies that derive from the expected base, never an arbitrary .NET type.
/// </summary>
public static class ContentTypes
{
    private static readonly List<Assembly> assemblies = [typeof(ContentTypes).Assembly];
    private static readonly Dictionary<(Type, string), Type?> cache = new();

    public static IReadOnlyList<Assembly> Assemblies
    {
        get { lock (assemblies) return assemblies.ToArray(); }
    }

    public static void Register(Assembly assembly)
    {
        lock (assemblies)
        {
            if (assemblies.Contains(assembly)) return;
            assemblies.Add(assembly);
            cache.Clear();
        }
    }

    /// <summary>
    /// The concrete type derived from baseType with this simple name (or full name), or null. A simple name
    /// used by two types is ambiguous and gives null unless the full name is used.
    /// </summary>
    public static Type? Find(Type baseType, string name)
    {
        lock (assemblies)
        {
            if (cache.TryGetValue((baseType, name), out Type? cached)) return cached;
            Type? found = null;
            int matches = 0;
            foreach (Assembly assembly in assemblies)
            {
                foreach (Type t in SafeTypes(assembly))
                {
                    if (t.IsAbstract || !baseType.IsAssignableFrom(t) || t.IsGenericTypeDefinition) continue;
                    if (t.FullName == name) { found = t; matches = 1; goto done; }
                    if (t.Name == name) { found = t; matches++; }
                }
            }
        done:
            Type? result = matches == 1 ? found : null;
            cache[(baseType, name)] = result;
            return result;
        }
    }

    /// <summary>Every concrete type derived from baseType in the registered assemblies.</summary>
    public static List<Type> All(Type baseType)
    {
        var result = new List<Type>();
        foreach (Assembly assembly in Assemblies)
        {
            foreach (Type t in SafeTypes(assembly))
            {
                if (!t.IsAbstract && baseType.IsAssignableFrom(t) && !t.IsGenericTypeDefinition) result.Add(t);
            }
        }
        result.Sort((a, b) => string.CompareOrdinal(a.Name, b.Name));
        return result;
    }

    private static Type[] SafeTypes(Assembly assembly)
    {
        try { return assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.Where(t => t != null).ToArray()!; }
    }
}
