using System.Text.Json;
using System.Text.Json.Nodes;
using Fledgling.Platform.Core;

namespace Fledgling.Platform.Input;

/// <summary>
/// The project's named axes and buttons, read from content/settings/input.json. Without the file the
/// standard set applies: "Horizontal" (A/D, ←/→, left stick), "Vertical" (W/S, ↑/↓), "Mouse X"/"Mouse Y"
/// (mouse motion, right stick), "Mouse ScrollWheel", and the buttons "Jump", "Fire1", "Fire2", "Fire3", "Submit", "Cancel".
/// </summary>
public sealed class InputSettings
{
    public const string ContentPath = "settings/input.json";

    public List<AxisDefinition> Axes { get; } = new();

    public List<ButtonDefinition> Buttons { get; } = new();

    public static InputSettings Defaults()
    {
        var s = new InputSettings();
        s.Axes.Add(new AxisDefinition { Name = "Horizontal", Positive = [KeyCode.D, KeyCode.RightArrow], Negative = [KeyCode.A, KeyCode.LeftArrow], Gamepad = GamepadAxis.LeftX });
        s.Axes.Add(new AxisDefinition { Name = "Vertical", Positive = [KeyCode.W, KeyCode.UpArrow], Negative = [KeyCode.S, KeyCode.DownArrow], Gamepad = GamepadAxis.LeftY });
        s.Axes.Add(new AxisDefinition { Name = "Mouse X", Source = AxisSource.MouseX, Sensitivity = 0.1f, Gamepad = GamepadAxis.RightX, GamepadScale = 3f });
        s.Axes.Add(new AxisDefinition { Name = "Mouse Y", Source = AxisSource.MouseY, Sensitivity = 0.1f, Gamepad = GamepadAxis.RightY, GamepadScale = 3f });
        s.Axes.Add(new AxisDefinition { Name = "Mouse ScrollWheel", Source = AxisSource.MouseScroll, Sensitivity = 0.1f });
        s.Buttons.Add(new ButtonDefinition { Name = "Jump", Keys = [KeyCode.Space, KeyCode.GamepadA] });
        s.Buttons.Add(new ButtonDefinition { Name = "Fire1", Keys = [KeyCode.LeftControl, KeyCode.Mouse0, KeyCode.GamepadB] });
        s.Buttons.Add(new ButtonDefinition { Name = "Fire2", Keys = [KeyCode.LeftAlt, KeyCode.Mouse1] });
        s.Buttons.Add(new ButtonDefinition { Name = "Fire3", Keys = [KeyCode.LeftShift, KeyCode.Mouse2] });
        s.Buttons.Add(new ButtonDefinition { Name = "Submit", Keys = [KeyCode.Return] });
        s.Buttons.Add(new ButtonDefinition { Name = "Cancel", Keys = [KeyCode.Escape] });
        return s;
    }

    /// <summary>Reads the settings file of the content folder; a missing file gives the defaults, a broken one the defaults and a warning naming the file and field.</summary>
    public static InputSettings Load(ContentRoot content)
    {
        string? path = content.Resolve(ContentPath);
        if (path == null || !File.Exists(path)) return Defaults();
        try
        {
            return Parse(File.ReadAllText(path));
        }
        catch (Exception e) when (e is JsonException or FormatException or IOException or InvalidOperationException)
        {
            Log.Warning($"{ContentPath}: {e.Message}; using the standard axes and buttons");
            return Defaults();
        }
    }

    /// <summary>Parses the settings JSON: { "axes": [ {name, source, positive, negative, sensitivity, gravity, dead, gamepad, gamepadScale} ], "buttons": [ {name, keys} ] }.</summary>
    public static InputSettings Parse(string json)
    {
        JsonNode root = JsonNode.Parse(json) ?? throw new FormatException("empty file");
        var s = new InputSettings();
        JsonArray axes = root["axes"] as JsonArray ?? throw new FormatException("'axes' must be an array");
        for (int i = 0; i < axes.Count; i++)
        {
            string at = $"axes[{i}]";
            JsonObject a = axes[i] as JsonObject ?? throw new FormatException($"{at} must be an object");
            var d = new AxisDefinition
            {
                Name = Text(a, "name", at) ?? throw new FormatException($"{at}.name is missing"),
                Source = Enum<AxisSource>(a, "source", at) ?? AxisSource.Keys,
                Positive = Keys(a, "positive", at),
                Negative = Keys(a, "negative", at),
                Gamepad = Enum<GamepadAxis>(a, "gamepad", at) ?? GamepadAxis.None,
            };
            d.Sensitivity = Number(a, "sensitivity", at) ?? d.Sensitivity;
            d.Gravity = Number(a, "gravity", at) ?? d.Gravity;
            d.Dead = Number(a, "dead", at) ?? d.Dead;
            d.GamepadScale = Number(a, "gamepadScale", at) ?? d.GamepadScale;
            s.Axes.Add(d);
        }
        JsonArray buttons = root["buttons"] as JsonArray ?? throw new FormatException("'buttons' must be an array");
        for (int i = 0; i < buttons.Count; i++)
        {
            string at = $"buttons[{i}]";
            JsonObject b = buttons[i] as JsonObject ?? throw new FormatException($"{at} must be an object");
            s.Buttons.Add(new ButtonDefinition
            {
                Name = Text(b, "name", at) ?? throw new FormatException($"{at}.name is missing"),
                Keys = Keys(b, "keys", at),
            });
        }
        return s;
    }

    private static string? Text(JsonObject o, string field, string at) =>
        o[field] switch
        {
            null => null,
            JsonValue v when v.TryGetValue(out string? t) => t,
            _ => throw new FormatException($"{at}.{field} must be a string"),
        };

    private static float? Number(JsonObject o, string field, string at) =>
        o[field] switch
        {
            null => null,
            JsonValue v when v.TryGetValue(out double d) => (float)d,
            _ => throw new FormatException($"{at}.{field} must be a number"),
        };

    private static T? Enum<T>(JsonObject o, string field, string at) where T : struct, System.Enum
    {
        string? name = Text(o, field, at);
        if (name == null) return null;
        if (!System.Enum.TryParse(name, ignoreCase: true, out T value) || !System.Enum.IsDefined(value))
            throw new FormatException($"{at}.{field}: unknown value '{name}'");
        return value;
    }

    private static KeyCode[] Keys(JsonObject o, string field, string at)
    {
        if (o[field] == null) return [];
        JsonArray list = o[field] as JsonArray ?? throw new FormatException($"{at}.{field} must be an array of key names");
        var keys = new KeyCode[list.Count];
        for (int i = 0; i < list.Count; i++)
        {
            string? name = list[i] is JsonValue v && v.TryGetValue(out string? t) ? t : null;
            if (name == null || !KeyNames.TryParse(name, out keys[i]))
                throw new FormatException($"{at}.{field}[{i}]: unknown key '{list[i]}'");
        }
        return keys;
    }
}
