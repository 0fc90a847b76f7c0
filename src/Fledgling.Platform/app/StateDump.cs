using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Fledgling.Platform.Core;

namespace Fledgling.Platform.App;

/// <summary>
/// Writes the world as JSON: scene, frame, time, time scale, every entity (path, name, tag, layer, active
/// flags, world position and Euler angles, components with their public number, bool, text, vector and enum
/// fields) and the run's log. Text is written as UTF-8, not escaped, so dumps stay readable.
/// </summary>
public static class StateDump
{
    public static void Write(Engine engine, IReadOnlyList<LoggedLine> log, string path)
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
        WriteVector(w, "position", e.Transform.Position);
        WriteVector(w, "euler", e.Transform.EulerAngles);
        w.WriteStartArray("components");
        foreach (Component c in e.Components)
        {
            if (!c.IsAlive) continue;
            w.WriteStartObject();
            w.WriteString("type", c.GetType().Name);
            w.WriteBoolean("enabled", c.Enabled);
            w.WriteStartObject("fields");
            foreach (FieldInfo f in c.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
            {
                WriteField(w, f.Name, f.FieldType, f.GetValue(c));
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }

    private static void WriteField(Utf8JsonWriter w, string name, Type type, object? value)
    {
        switch (value)
        {
            case float f: if (float.IsFinite(f)) w.WriteNumber(name, f); else w.WriteString(name, f.ToString(System.Globalization.CultureInfo.InvariantCulture)); break;
            case double d: if (double.IsFinite(d)) w.WriteNumber(name, d); else w.WriteString(name, d.ToString(System.Globalization.CultureInfo.InvariantCulture)); break;
            case int i: w.WriteNumber(name, i); break;
            case long l: w.WriteNumber(name, l); break;
            case uint u: w.WriteNumber(name, u); break;
            case bool b: w.WriteBoolean(name, b); break;
            case string s: w.WriteString(name, s); break;
            case Vector2 v2: w.WriteStartArray(name); w.WriteNumberValue(v2.X); w.WriteNumberValue(v2.Y); w.WriteEndArray(); break;
            case Vector3 v3: WriteVector(w, name, v3); break;
            case Vector4 v4: w.WriteStartArray(name); w.WriteNumberValue(v4.X); w.WriteNumberValue(v4.Y); w.WriteNumberValue(v4.Z); w.WriteNumberValue(v4.W); w.WriteEndArray(); break;
            case Enum en: w.WriteString(name, en.ToString()); break;
            case null when type == typeof(string): w.WriteNull(name); break;
        }
    }

    private static void WriteVector(Utf8JsonWriter w, string name, Vector3 v)
    {
        w.WriteStartArray(name);
        w.WriteNumberValue(Round(v.X));
        w.WriteNumberValue(Round(v.Y));
        w.WriteNumberValue(Round(v.Z));
        w.WriteEndArray();
    }

    // six decimals keep dumps stable across runs while still showing sub-millimetre motion
    private static double Round(float f) => float.IsFinite(f) ? Math.Round(f, 6) + 0.0 : 0; // + 0.0 turns -0 into 0
}
