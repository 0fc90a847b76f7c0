using System.Text.Json;

namespace Fledgling.Platform.Scenes;

/// <summary>
/// The rules for one field type, kept together so a file, the state dump and the schema can never disagree:
/// how a JSON value becomes a field value (a problem at the JSON path otherwise), how the value is written to
/// the dump, and how the schema describes what a file may write.
/// </summary>
internal sealed class FieldCodec(
    FieldCodec.Reader read,
    Action<Utf8JsonWriter, object> write,
    Action<Utf8JsonWriter> describe,
    string? note = null,
    bool resolvedLater = false)
{
    /// <summary>Reads a non-null JSON value; throws <see cref="ContentException"/> at the path when it does not fit.</summary>
    public delegate object? Reader(ValueBinder binder, JsonElement value, string path);

    /// <summary>
    /// References and listener lists: bound fields are set once every entity of the file exists, so paths can
    /// point forwards.
    /// </summary>
    public bool ResolvedLater { get; } = resolvedLater;

    public object? Read(ValueBinder binder, JsonElement value, string path) => read(binder, value, path);

    /// <summary>Writes the value (null as JSON null) at the writer's current position.</summary>
    public void Write(Utf8JsonWriter w, object? value)
    {
        if (value == null) w.WriteNullValue();
        else write(w, value);
    }

    /// <summary>
    /// Writes the schema keywords of this type into an object the caller has opened, with one description:
    /// the field's heading (if any) followed by what the value means.
    /// </summary>
    public void Describe(Utf8JsonWriter w, string? heading = null)
    {
        describe(w);
        string? text = heading == null ? note : note == null ? heading : $"{heading}: {note}";
        if (text != null) w.WriteString("description", text);
    }
}
