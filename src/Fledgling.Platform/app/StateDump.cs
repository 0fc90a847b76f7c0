using System.Text.Json;
using Fledgling.Platform.Core;
using Fledgling.Platform.Scenes;

namespace Fledgling.Platform.App;

/// <summary>
/// Writes the world as JSON: scene, frame, time, time scale, every entity (path, name, tag, layer, active
/// flags, world position and Euler angles, components with their fields), the simulated phone host's calls (when
/// one runs, each as "pay(3)") and the run's log. A component's
/// fields are its public fields, the private ones files may set and those marked [Dumped], each written by its
/// field codec (numbers rounded to six decimals, references as paths, assets as content paths); a field whose
/// type has no codec is written as a text naming the type, so it shows up rather than vanishing. Text is
/// written as UTF-8, not escaped, so dumps stay readable.
/// </summary>
public static class StateDump
{
    /// <param name="droppedLines">Lines of the run older than <paramref name="log"/> holds (its capture is capped).</param>
    public static void Write(Engine engine, IReadOnlyList<LoggedLine> log, string path, long droppedLines = 0)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var stream = File.Create(path);
        using var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
        w.WriteStartObject();
        w.WriteString("scene", engine.Scenes.ActiveSceneName);
        w.WriteNumber("frame", engine.Time.FrameCount);
        w.WriteNumber("time", engine.Time.Time);
        w.WriteNumber("timeScale", engine.Time.TimeScale);
        w.WriteStartArray("entities");
        var entities = new List<Entity>();
        engine.Scene.CollectEntities(entities);
        foreach (Entity e in entities) WriteEntity(w, e);
        w.WriteEndArray();
        if (engine.TryGetSystem<Host.SimulatedPhoneHost>() is { } host)
        {
            w.WriteStartArray("hostCalls");
            foreach (Host.HostCall call in host.Calls) w.WriteStringValue(call.ToString());
            w.WriteEndArray();
        }
        w.WriteNumber("logDropped", droppedLines);
        // faults logged once each; repeats only counted
        w.WriteNumber("faults", engine.Faults.Distinct);
        w.WriteNumber("faultRepeats", engine.Faults.Repeats);
        w.WriteStartArray("log");
        foreach (LoggedLine line in log)
        {
            w.WriteStartObject();
            w.WriteString("level", line.Level.ToString().ToLowerInvariant());
            w.WriteString("text", line.Text);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }

    private static void WriteEntity(Utf8JsonWriter w, Entity e)
    {
        w.WriteStartObject();
        w.WriteString("path", e.Transform.Path);
        w.WriteString("name", e.Name);
        w.WriteString("tag", e.Tag);
        w.WriteNumber("layer", e.Layer);
        w.WriteBoolean("active", e.ActiveSelf);
        w.WriteBoolean("activeInHierarchy", e.ActiveInHierarchy);
        w.WritePropertyName("position");
        FieldCodecs.WriteVector3(w, e.Transform.Position);
        w.WritePropertyName("euler");
        FieldCodecs.WriteVector3(w, e.Transform.EulerAngles);
        w.WriteStartArray("components");
        foreach (Component c in e.Components)
        {
            if (!c.IsAlive) continue;
            w.WriteStartObject();
            w.WriteString("type", c.GetType().Name);
            w.WriteBoolean("enabled", c.Enabled);
            w.WritePropertyName("fields");
            FieldCodecs.WriteMembers(w, c);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }
}
