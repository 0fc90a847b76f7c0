/*
 * Carries what one file's load shares: the problems found, the entity roots created so far, and
 * the work that must wait. While entities are being built, DeferReference and DeferListeners queue
 * actions; ResolveDeferred then runs them and has to be called after the file's entities are in
 * LocalRoots, or forward paths would not be found. Methods here that cannot resolve a value throw
 * ContentException, and the deferred loop turns it into an entry in Problems.
 */
using System.Collections;
using System.Reflection;
using System.Text.Json;
using Fledgling.Platform.Core;

namespace Fledgling.Platform.Scenes;

/// <summary>
/// State of one file being loaded: its problems, and the references that are resolved once every entity of
/// the file exists (paths can point forwards).
/// </summary>
internal sealed class LoadContext(Scene scene, Resources resources, string file)
{
    private readonly List<Action> deferred = new();

    public Scene Scene { get; } = scene;
    public Resources Resources { get; } = resources;
    public string File { get; } = file;
    public List<ContentProblem> Problems { get; } = new();

    /// <summary>Roots of the file's entities: paths are looked up among them first, then in the scene.</summary>
    public List<Entity> LocalRoots { get; } = new();

    public void Problem(string jsonPath, string reason) => Problems.Add(new ContentProblem(File, jsonPath, reason));

    public void ResolveDeferred()
    {
        // Runs in the order queued. A ContentException costs just that action, while other
        // exceptions leave the loop. An action must not queue another, as changing the list during
        // the foreach throws.
        foreach (Action a in deferred)
        {
            try { a(); }
            catch (ContentException e) { Problem(e.JsonPath, e.Message); }
        }
        deferred.Clear();
    }

    /// <summary>
    /// The asset at assetPath through the engine's cache. One that fails is a problem at jsonPath carrying the
    /// asset's own file, JSON path and reason; one that loads with problems of its own is logged and used.
    /// </summary>
    public IAsset? LoadAsset(Type type, string assetPath, string jsonPath)
    {
        // An empty path means no asset and is not an error.
        if (assetPath.Length == 0) return null;
        IAsset? asset = Resources.Load(type, assetPath, out string? reason);
        if (asset == null) throw new ContentException(jsonPath, reason!);
        // An asset together with a reason means it loaded with problems of its own, so the reason
        // is a warning here and the field still gets the asset.
        if (reason != null) Log.Warning($"{File}: {jsonPath}: {reason}");
        return asset;
    }

    public void DeferReference(object target, FieldInfo field, JsonElement value, string jsonPath)
    {
        // Cloned so that the action can still read the value after the JsonDocument it came from
        // has been disposed.
        JsonElement copy = value.Clone();
        deferred.Add(() => field.SetValue(target, ResolveValue(field.FieldType, copy, jsonPath)));
    }

    public object? ResolveValue(Type type, JsonElement value, string jsonPath)
    {
        if (value.ValueKind == JsonValueKind.Null) return null;
        if (type.IsArray || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)))
        {
            Type element = type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0];
            if (value.ValueKind != JsonValueKind.Array) throw new ContentException(jsonPath, "expected an array of paths");
            var items = new List<object?>();
            int i = 0;
            // A failing item throws out of the whole collection, so no partly filled one is
            // returned. Null and empty entries stay as null, keeping positions: ["Player", ""]
            // gives two items.
            foreach (JsonElement item in value.EnumerateArray()) items.Add(ResolveValue(element, item, $"{jsonPath}[{i++}]"));
            if (type.IsArray)
            {
                // Array.SetValue and IList.Add are used because the element type is known just at
                // run time; a List<object?> could not be assigned to the field.
                var array = Array.CreateInstance(element, items.Count);
                for (int k = 0; k < items.Count; k++) array.SetValue(items[k], k);
                return array;
            }
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (object? o in items) list.Add(o);
            return list;
        }
        if (value.ValueKind != JsonValueKind.String) throw new ContentException(jsonPath, $"expected a path to a {type.Name}");
        string text = value.GetString()!;
        if (text.Length == 0) return null;
        return ResolveReference(type, text, jsonPath);
    }

    /// <summary>"Path" or "Path:Type" to an entity, its transform or a component on it.</summary>
    public object ResolveReference(Type type, string text, string jsonPath)
    {
        SplitTarget(text, out string entityPath, out string? typeName);
        Entity entity = FindEntity(entityPath) ?? throw new ContentException(jsonPath, $"no entity at '{entityPath}'");
        if (type == typeof(Entity)) return entity;
        if (type == typeof(Transform)) return entity.Transform;
        Type wanted = type;
        if (typeName != null)
        {
            Type? named = ContentTypes.Find(typeof(Component), typeName) ?? throw new ContentException(jsonPath, $"unknown component type '{typeName}'");
            // The named type may be more specific than the field's but must fit it. Checking
            // before GetComponent gives a type error instead of reporting a missing component.
            if (!type.IsAssignableFrom(named)) throw new ContentException(jsonPath, $"{typeName} is not a {type.Name}");
            wanted = named;
        }
        return entity.GetComponent(wanted) ?? throw new ContentException(jsonPath, $"'{entityPath}' has no {wanted.Name}");
    }

    public static void SplitTarget(string text, out string entityPath, out string? typeName)
    {
        // Splits at the last colon: "Player/Camera:Lens" gives "Player/Camera" and "Lens", and
        // "A:B:C" gives "A:B" and "C". Text without a colon leaves typeName null.
        int colon = text.LastIndexOf(':');
        if (colon < 0)
        {
            entityPath = text;
            typeName = null;
        }
        else
        {
            entityPath = text[..colon];
            typeName = text[(colon + 1)..];
        }
    }

    public Entity? FindEntity(string path)
    {
        string[] parts = path.Split('/');
        foreach (Entity root in LocalRoots)
        {
            // Root names may repeat, so a root whose children do not match the rest of the path
            // does not end the search; the next one with that name is tried.
            if (root.Name != parts[0] || !root.IsAlive) continue;
            Entity? current = root;
            // For "Player/Camera" the root matches "Player" and the loop looks for "Camera" under
            // it. A missing step makes current null and ends the walk.
            for (int i = 1; i < parts.Length && current != null; i++) current = current.Transform.Find(parts[i])?.Entity;
            if (current != null) return current;
        }
        return Scene.FindByPath(path);
    }

    /// <summary>
    /// Fills the list instance passed in, so its owner can hold it before the listeners are bound.
    /// The value is cloned for the same reason as in DeferReference.
    /// </summary>
    public void DeferListeners(CallbackList list, Type listType, JsonElement value, string jsonPath)
    {
        JsonElement copy = value.Clone();
        deferred.Add(() => ListenerBinder.Bind(this, list, listType, copy, jsonPath));
    }
}
