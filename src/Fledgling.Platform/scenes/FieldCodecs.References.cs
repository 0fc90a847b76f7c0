/*
 * Builds the codecs whose values need the load context: assets, entity, transform and component
 * references, collections of those, and listener lists. Reading an asset goes straight to
 * LoadAsset, while the codecs that look entities up set resolvedLater, because a path may name an
 * entity further down the file. Writing goes the other way, turning a live object back into the
 * path text that reading accepts.
 */
using System.Collections;
using System.Text.Json;
using Fledgling.Platform.Core;

namespace Fledgling.Platform.Scenes;

// Assets by content path, entity / transform / component references by path, and listener lists.
internal static partial class FieldCodecs
{
    private static FieldCodec AssetCodec(Type type) => new(
        (binder, v, p) => binder.Context.LoadAsset(type, Expect(v, JsonValueKind.String, p, type).GetString()!, p),
        (w, v) => w.WriteStringValue(((IAsset)v).AssetPath),
        w => w.WriteString("type", "string"),
        $"content path of the {type.Name} asset");

    private static FieldCodec ReferenceCodec(Type type) => new(
        (binder, v, p) => binder.Context.ResolveValue(type, v, p),
        (w, v) =>
        {
            string? path = PathOf(v);
            if (path == null) w.WriteNullValue();
            else w.WriteStringValue(path);
        },
        w => w.WriteString("type", "string"),
        type == typeof(Entity) || type == typeof(Transform)
            ? "entity path from the scene root (\"Player/Camera\")"
            : $"entity path; the {type.Name} on it, or \"Path:Type\" to name the type",
        resolvedLater: true);

    /// <summary>
    /// Reading hands the whole collection type to ResolveValue, which resolves the elements itself.
    /// The element codec is needed just for writing and describing, and the ! relies on the element
    /// type having one.
    /// </summary>
    private static FieldCodec ReferenceCollectionCodec(Type type)
    {
        FieldCodec items = For(type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0])!;
        return new FieldCodec(
            (binder, v, p) => binder.Context.ResolveValue(type, v, p),
            (w, v) => WriteItems(w, items, (IList)v),
            w => DescribeItems(w, items),
            resolvedLater: true);
    }

    /// <summary>Scene path of a live entity, its transform, or "path:Type" of a live component; null for one destroyed.</summary>
    private static string? PathOf(object reference) => reference switch
    {
        Entity e => e.IsAlive ? e.Transform.Path : null,
        Transform t => t.Entity.IsAlive ? t.Path : null,
        Component c => c.IsAlive ? $"{c.Entity.Transform.Path}:{c.GetType().Name}" : null,
        _ => null,
    };

    private static FieldCodec ListenersCodec(Type type) => new(
        (binder, v, p) =>
        {
            var list = (CallbackList)Activator.CreateInstance(type)!;
            // Bind throws when the value is not an array, but reports a bad entry as a problem and
            // goes on, so the list returned holds the entries that did bind.
            ListenerBinder.Bind(binder.Context, list, type, v, p);
            return list;
        },
        (w, v) => WriteListeners(w, (CallbackList)v),
        w =>
        {
            w.WriteString("type", "array");
            w.WriteStartObject("items");
            w.WriteString("$ref", "#/definitions/listener");
            w.WriteEndObject();
        },
        resolvedLater: true);

    // the scene-file form, so a dump shows what a file would write; run-time listeners are code, not data
    private static void WriteListeners(Utf8JsonWriter w, CallbackList list)
    {
        w.WriteStartArray();
        foreach (SceneListener l in list.SceneListeners)
        {
            w.WriteStartObject();
            string path = l.Target.Transform.Path;
            w.WriteString("target", l.Component == null ? path : $"{path}:{l.Component.GetType().Name}");
            w.WriteString("method", l.Method);
            // A null argument is left out rather than written as null, because BindOne picks the
            // method by whether the key is present.
            if (l.Argument != null)
            {
                w.WritePropertyName("argument");
                // The run-time type picks the codec, so a bool argument is written as true and not
                // as text.
                WriteValue(w, l.Argument.GetType(), l.Argument);
            }
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }
}
