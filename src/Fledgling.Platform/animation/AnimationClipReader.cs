/*
 * Turns the JSON of a clip file into an AnimationClip, throwing on malformed content with the JSON
 * path of the faulty value. Read walks the root object and passes each curve to ReadCurve and each
 * event to ReadEvent. ReadCurve in turn uses ParseProperty, ParseMode and ReadKey. Every helper
 * takes the path of its element and extends it, so a message can name a spot such as
 * $.curves[2].keys[1]. Curve keys must already be in time order, whereas events are sorted here.
 */
using System.Text.Json;
using Fledgling.Platform.Scenes;

namespace Fledgling.Platform.Animation;

/// <summary>
/// Reads a clip file:
/// { "name": "Walk", "length": 0.8, "loop": true,
///   "curves": [ { "path": "", "property": "position.y", "mode": "Smooth", "keys": [[0, 0], [0.4, 0.05], [0.8, 0]] } ],
///   "events": [ { "time": 0.4, "function": "PlayWalkSFX" } ] }.
/// Properties: position.x|y|z, rotation.x|y|z (local Euler degrees), scale.x|y|z, active (a step curve, on above 0.5).
/// </summary>
internal static class AnimationClipReader
{
    public static AnimationClip Read(AssetFile file)
    {
        using JsonDocument doc = file.ParseJson();
        JsonElement root = JsonFields.Object(doc.RootElement, "$");
        string name = JsonFields.String(root, "name", "$", DefaultName(file.Path));

        var curves = new List<ClipCurve>();
        int i = 0;
        // The counter exists only to put the element's index into error paths; it starts again at
        // 0 for the events.
        foreach (JsonElement c in JsonFields.Array(root, "curves", "$")) curves.Add(ReadCurve(c, $"$.curves[{i++}]"));

        var events = new List<AnimationEvent>();
        i = 0;
        foreach (JsonElement e in JsonFields.Array(root, "events", "$")) events.Add(ReadEvent(e, $"$.events[{i++}]"));
        // AnimationClip exposes its events in time order, so the file may list them in any order.
        // The sort is not stable: events with equal times have no guaranteed order among
        // themselves.
        events.Sort((a, b) => a.Time.CompareTo(b.Time));

        // Curves ending at 0.8 and 1.2 give a default length of 1.2. With no curves it is 0, and
        // ClipTime then answers 0 for any playing time. A "length" in the file wins even when it
        // is shorter than the last key.
        float lastKey = 0f;
        foreach (ClipCurve c in curves) lastKey = Math.Max(lastKey, c.Curve.LastKeyTime);
        float length = JsonFields.Number(root, "length", "$", lastKey);
        if (length < 0f) throw JsonFields.Bad("$.length", "must be 0 or more");
        return new AnimationClip(name, length, JsonFields.Bool(root, "loop", "$", false), curves, events);
    }

    /// <summary>"walk" for ".../walk.clip.json".</summary>
    public static string DefaultName(string path)
    {
        string file = Path.GetFileName(path);
        // Cuts at the first dot, so "walk.fast.clip.json" gives "walk". A name that starts with a
        // dot is kept whole rather than becoming empty.
        int dot = file.IndexOf('.');
        return dot > 0 ? file[..dot] : file;
    }

    private static ClipCurve ReadCurve(JsonElement c, string path)
    {
        JsonFields.Object(c, path);
        string target = JsonFields.String(c, "path", path, "");
        string propertyText = JsonFields.String(c, "property", path);
        (ClipProperty property, int axis) = ParseProperty(propertyText, $"{path}.property");
        // An active curve switches on and off, so it is held constant between keys whatever the
        // file says; its "mode" is not even read.
        CurveMode mode = property == ClipProperty.Active ? CurveMode.Constant : ParseMode(JsonFields.String(c, "mode", path, "Smooth"), $"{path}.mode");

        var keys = new List<CurveKey>();
        int i = 0;
        foreach (JsonElement k in JsonFields.Array(c, "keys", path)) keys.Add(ReadKey(k, $"{path}.keys[{i++}]"));
        if (keys.Count == 0) throw JsonFields.Bad($"{path}.keys", "a curve needs at least one key");
        // Only a step back in time is refused: times 0, 0.4, 0.4 pass, while 0, 0.5, 0.4 throw at
        // keys[2]. Two keys may therefore share a time.
        for (int k = 1; k < keys.Count; k++)
        {
            if (keys[k].time < keys[k - 1].time) throw JsonFields.Bad($"{path}.keys[{k}]", "keys must be in time order");
        }
        return new ClipCurve(target, property, axis, new Curve(mode, keys.ToArray()));
    }

    private static (ClipProperty, int) ParseProperty(string text, string path)
    {
        // On/off has a single channel, so the axis is simply 0.
        if (text == "active") return (ClipProperty.Active, 0);
        int dot = text.LastIndexOf('.');
        // Requires exactly one character after the last dot and at least one before it.
        if (dot > 0 && dot == text.Length - 2)
        {
            // Subtracting 'x' maps x, y, z to 0, 1, 2, so "position.y" gives Position and 1. Any
            // other letter falls outside that range, as "position.w" does with -1, and ends in the
            // throw below.
            int axis = text[^1] - 'x';
            ClipProperty? property = text[..dot] switch
            {
                "position" => ClipProperty.Position,
                "rotation" => ClipProperty.Rotation,
                "scale" => ClipProperty.Scale,
                _ => null,
            };
            if (property != null && axis is >= 0 and <= 2) return (property.Value, axis);
        }
        throw JsonFields.Bad(path, $"'{text}' is not one of position.x|y|z, rotation.x|y|z, scale.x|y|z, active");
    }

    /// <summary>
    /// Names must match in case. TryParse also accepts numeric text, so IsDefined is needed to turn
    /// away numbers that belong to no mode.
    /// </summary>
    private static CurveMode ParseMode(string text, string path) =>
        Enum.TryParse(text, ignoreCase: false, out CurveMode mode) && Enum.IsDefined(mode)
            ? mode
            : throw JsonFields.Bad(path, $"'{text}' is not one of {string.Join(", ", Enum.GetNames<CurveMode>())}");

    /// <summary>
    /// Accepts a key as a compact array or as an object with named fields.
    /// </summary>
    private static CurveKey ReadKey(JsonElement k, string path)
    {
        if (k.ValueKind == JsonValueKind.Array)
        {
            int n = k.GetArrayLength();
            // Tangents come as a pair, so an array of three is refused rather than guessing which
            // one was left out.
            if (n is not (2 or 4)) throw JsonFields.Bad(path, "a key is [time, value] or [time, value, inTangent, outTangent]");
            float time = JsonFields.Number(k[0], $"{path}[0]"), value = JsonFields.Number(k[1], $"{path}[1]");
            return n == 2 ? new CurveKey(time, value) : new CurveKey(time, value, Tangent(k[2], $"{path}[2]"), Tangent(k[3], $"{path}[3]"));
        }
        JsonFields.Object(k, path);
        // In the object form each tangent may be left out separately and then counts as 0, a flat
        // slope.
        return new CurveKey(JsonFields.Number(k, "time", path), JsonFields.Number(k, "value", path),
            Has(k, "inTangent", out JsonElement t0) ? Tangent(t0, $"{path}.inTangent") : 0f,
            Has(k, "outTangent", out JsonElement t1) ? Tangent(t1, $"{path}.outTangent") : 0f);
    }

    private static bool Has(JsonElement obj, string name, out JsonElement v) => JsonFields.Has(obj, name, out v);

    /// <summary>A slope, or the text "step" for an infinite one (hold the value).</summary>
    private static float Tangent(JsonElement v, string path) =>
        v.ValueKind == JsonValueKind.String && v.GetString() == "step" ? float.PositiveInfinity : JsonFields.Number(v, path);

    private static AnimationEvent ReadEvent(JsonElement e, string path)
    {
        JsonFields.Object(e, path);
        float time = JsonFields.Number(e, "time", path);
        string function = JsonFields.String(e, "function", path);
        if (function.Length == 0) throw JsonFields.Bad($"{path}.function", "empty method name");
        AnimationEventArgument argument = AnimationEventArgument.None;
        // The argument is optional; without it the event keeps None.
        if (JsonFields.Has(e, "argument", out JsonElement a))
        {
            // The JSON type alone picks the kind, so 1 and "1" give different arguments. The
            // fields that the kind does not use are filled with 0, empty text or false, and an
            // object or array is refused.
            argument = a.ValueKind switch
            {
                JsonValueKind.Number => new AnimationEventArgument(AnimationEventArgument.Kind.Number, JsonFields.Number(a, $"{path}.argument"), "", false),
                JsonValueKind.String => new AnimationEventArgument(AnimationEventArgument.Kind.Text, 0f, a.GetString()!, false),
                JsonValueKind.True or JsonValueKind.False => new AnimationEventArgument(AnimationEventArgument.Kind.Bool, 0f, "", a.GetBoolean()),
                _ => throw JsonFields.Bad($"{path}.argument", "expected a number, text or true/false"),
            };
        }
        return new AnimationEvent(time, function, argument);
    }
}
