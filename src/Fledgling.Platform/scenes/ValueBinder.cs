using System.Reflection;
using System.Text.Json;
using Fledgling.Platform.Core;

namespace Fledgling.Platform.Scenes;

/// <summary>
/// Turns JSON values into field values through the field codecs (<see cref="FieldCodecs"/>): numbers, bools,
/// text, enums by name, vectors and colours, arrays, lists and maps, nested plain objects, assets by content
/// path, and entity, component and listener references, which are resolved once the file's entities exist.
/// </summary>
internal sealed class ValueBinder(LoadContext context)
{
    /// <summary>The file being loaded: its problems, assets and deferred references.</summary>
    public LoadContext Context => context;

    public object? Convert(Type type, JsonElement value, string path)
    {
        if (value.ValueKind == JsonValueKind.Null)
        {
            if (type == typeof(JsonElement)) return default(JsonElement);
            // null means "none" only where none is a value: an asset, a reference, a constant. Text, lists and
            // callback lists are used without a check, so a null there would throw every frame
            if (Nullable.GetUnderlyingType(type) != null || type == typeof(object) || typeof(IAsset).IsAssignableFrom(type) || IsReference(type)) return null;
            throw new ContentException(path, $"null is not {Describe(type)}");
        }
        FieldCodec codec = FieldCodecs.For(type) ?? throw new ContentException(path, FieldCodecs.NoCodec(type));
        return codec.Read(this, value, path);
    }

    /// <summary>Sets the fields of an object from a JSON object; unknown names are problems.</summary>
    public void BindFields(object target, JsonElement obj, string path, IReadOnlySet<string>? skip = null)
    {
        IReadOnlyDictionary<string, FieldInfo> fields = BindableFields.Of(target.GetType());
        foreach (JsonProperty p in obj.EnumerateObject())
        {
            if (skip != null && skip.Contains(p.Name)) continue;
            string fieldPath = $"{path}.{p.Name}";
            if (!fields.TryGetValue(p.Name, out FieldInfo? field))
            {
                context.Problem(fieldPath, $"{target.GetType().Name} has no field '{p.Name}'");
                continue;
            }
            try
            {
                BindField(target, field, p.Value, fieldPath);
            }
            catch (ContentException e)
            {
                context.Problem(e.JsonPath, e.Message);
            }
        }
    }

    private void BindField(object target, FieldInfo field, JsonElement value, string path)
    {
        Type type = field.FieldType;
        if (FieldCodecs.For(type) is not { ResolvedLater: true })
        {
            field.SetValue(target, Convert(type, value, path));
            return;
        }
        if (typeof(CallbackList).IsAssignableFrom(type))
        {
            // listeners join the list the component already holds, so its run-time listeners stay
            var list = (CallbackList?)field.GetValue(target);
            if (list == null)
            {
                list = (CallbackList)Activator.CreateInstance(type)!;
                field.SetValue(target, list);
            }
            context.DeferListeners(list, type, value, path);
            return;
        }
        context.DeferReference(target, field, value, path);
    }

    public static bool IsReference(Type type) => type == typeof(Entity) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type);

    public static bool IsReferenceCollection(Type type) =>
        (type.IsArray && IsReference(type.GetElementType()!)) ||
        (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) && IsReference(type.GetGenericArguments()[0]));

    /// <summary>Plain data objects (records, settings classes) that a JSON object can fill field by field.</summary>
    public static bool IsPlainData(Type type) =>
        !typeof(Component).IsAssignableFrom(type) && type != typeof(Entity) && !type.IsAbstract && !type.IsInterface &&
        (type.IsValueType || type.GetConstructor(Type.EmptyTypes) != null) && !typeof(Delegate).IsAssignableFrom(type);

    public static string Describe(Type type) => type switch
    {
        _ when type == typeof(float) || type == typeof(double) => "a number",
        _ when type == typeof(int) || type == typeof(long) || type == typeof(uint) => "an integer",
        _ when type == typeof(bool) => "true or false",
        _ when type == typeof(string) => "text",
        _ => $"a {type.Name}",
    };
}
