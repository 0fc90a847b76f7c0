/*
 * Streams a draft-07 JSON schema straight to a file, so nesting follows the order of the writer
 * calls and each start needs its matching end. The root describes the scene and refers to the
 * definitions, which hold the entity, vector and listener shapes and one entry per component type.
 * Field names for entities are written out by hand and component fields come from FieldCodecs, so
 * a change to what SceneLoader accepts for an entity has to be repeated here.
 */
using System.Reflection;
using System.Text.Json;
using Fledgling.Platform.Core;

namespace Fledgling.Platform.Scenes;

/// <summary>
/// Writes a JSON schema for scene files from the registered component types, for editor completion: each field
/// a file may set, described by its field codec. Dump-only members are not listed.
/// </summary>
public static class SchemaWriter
{
    public static void Write(string path)
    {
        using var stream = File.Create(path);
        // Declared after the stream and so disposed before it, which flushes the last buffered
        // JSON while the file is still open.
        using var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        // Used twice: once for the references in an entity's components, once for the definitions
        // those references point to.
        List<Type> components = ContentTypes.All(typeof(Component));
        w.WriteStartObject();
        w.WriteString("$schema", "http://json-schema.org/draft-07/schema#");
        w.WriteString("title", "Fledgling scene file");
        w.WriteString("type", "object");
        w.WriteStartObject("properties");
        w.WriteStartObject("name"); w.WriteString("type", "string"); w.WriteEndObject();
        // Left open, since the loader keeps setting names it does not know instead of refusing
        // them.
        w.WriteStartObject("settings"); w.WriteString("type", "object"); w.WriteEndObject();
        w.WriteStartObject("entities"); w.WriteString("type", "array"); w.WriteStartObject("items"); w.WriteString("$ref", "#/definitions/entity"); w.WriteEndObject(); w.WriteEndObject();
        w.WriteEndObject();
        w.WriteStartObject("definitions");

        w.WriteStartObject("entity");
        w.WriteString("type", "object");
        w.WriteStartObject("properties");
        // The name is not listed as required, because a template instance may leave it out.
        foreach (string s in new[] { "name", "tag", "template" }) { w.WriteStartObject(s); w.WriteString("type", "string"); w.WriteEndObject(); }
        // A number or a layer name; the range 0 to 31 is checked by the loader, not here.
        w.WriteStartObject("layer"); w.WriteStartArray("type"); w.WriteStringValue("integer"); w.WriteStringValue("string"); w.WriteEndArray(); w.WriteEndObject();
        foreach (string s in new[] { "active", "survivesSceneLoads" }) { w.WriteStartObject(s); w.WriteString("type", "boolean"); w.WriteEndObject(); }
        foreach (string s in new[] { "position", "rotation" }) { w.WriteStartObject(s); w.WriteString("$ref", "#/definitions/vector3"); w.WriteEndObject(); }
        w.WriteStartObject("scale"); w.WriteStartArray("anyOf"); w.WriteStartObject(); w.WriteString("$ref", "#/definitions/vector3"); w.WriteEndObject(); w.WriteStartObject(); w.WriteString("type", "number"); w.WriteEndObject(); w.WriteEndArray(); w.WriteEndObject();
        // oneOf demands exactly one match. Each component definition requires "type" and fixes it
        // to its own name, so an entry cannot fit two differently named types.
        w.WriteStartObject("components"); w.WriteString("type", "array"); w.WriteStartObject("items"); w.WriteStartArray("oneOf");
        foreach (Type t in components) { w.WriteStartObject(); w.WriteString("$ref", $"#/definitions/{t.Name}"); w.WriteEndObject(); }
        w.WriteEndArray(); w.WriteEndObject(); w.WriteEndObject();
        w.WriteStartObject("children"); w.WriteString("type", "array"); w.WriteStartObject("items"); w.WriteString("$ref", "#/definitions/entity"); w.WriteEndObject(); w.WriteEndObject();
        w.WriteStartObject("overrides"); w.WriteString("type", "object");
        w.WriteString("description", "On a template instance: \"Child/Path:Type\" (\":Type\" for the root) to field values of that component");
        w.WriteStartObject("additionalProperties"); w.WriteString("type", "object"); w.WriteEndObject(); w.WriteEndObject();
        w.WriteEndObject();
        // Mirrors the loader, which reports an unknown entity field as a problem.
        w.WriteBoolean("additionalProperties", false);
        w.WriteEndObject();

        w.WriteStartObject("vector3"); w.WriteString("type", "array"); w.WriteNumber("minItems", 3); w.WriteNumber("maxItems", 3); w.WriteStartObject("items"); w.WriteString("type", "number"); w.WriteEndObject(); w.WriteEndObject();
        w.WriteStartObject("listener");
        w.WriteString("type", "object");
        w.WriteStartObject("properties");
        w.WriteStartObject("target"); w.WriteString("type", "string"); w.WriteString("description", "Entity path, with \":Type\" for a component"); w.WriteEndObject();
        w.WriteStartObject("method"); w.WriteString("type", "string"); w.WriteEndObject();
        // An empty schema accepts any value, and "argument" is left out of the required list
        // below.
        w.WriteStartObject("argument"); w.WriteEndObject();
        w.WriteEndObject();
        w.WriteStartArray("required"); w.WriteStringValue("target"); w.WriteStringValue("method"); w.WriteEndArray();
        w.WriteEndObject();

        foreach (Type t in components)
        {
            // The key must equal the name used in the components references above, or they would
            // point nowhere.
            w.WriteStartObject(t.Name);
            w.WriteString("type", "object");
            string? doc = t.GetCustomAttribute<System.ComponentModel.DescriptionAttribute>()?.Description;
            if (doc != null) w.WriteString("description", doc);
            w.WriteStartObject("properties");
            w.WriteStartObject("type"); w.WriteString("const", t.Name); w.WriteEndObject();
            w.WriteStartObject("enabled"); w.WriteString("type", "boolean"); w.WriteEndObject();
            // Writes into the "properties" object that is open at this point, so it has to stay
            // between its start and end.
            FieldCodecs.DescribeFields(w, t);
            w.WriteEndObject();
            w.WriteStartArray("required"); w.WriteStringValue("type"); w.WriteEndArray();
            // An editor will flag a field that is not described above, just as the loader refuses
            // a name the component lacks.
            w.WriteBoolean("additionalProperties", false);
            w.WriteEndObject();
        }
        w.WriteEndObject();
        w.WriteEndObject();
    }
}
