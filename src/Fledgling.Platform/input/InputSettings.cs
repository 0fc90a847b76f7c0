/*
 * Builds the axis and button tables that InputSystem.Configure turns into its lookups, either from
 * the built-in set or from JSON. Parse takes a string, while Read(AssetFile) is registered as the
 * content reader; both go through the same private Read over the root element. There the helpers
 * throw ContentException, and the exception is turned into a call to the problem callback, so
 * reading goes on after a broken entry. Both callers then refuse the whole result if a problem was
 * reported, so half-read settings never get out.
 */
using System.Runtime.CompilerServices;
using System.Text.Json;
using Fledgling.Platform.Core;
using Fledgling.Platform.Scenes;

namespace Fledgling.Platform.Input;

/// <summary>
/// The project's named axes and buttons, read from content/settings/input.json. Without the file the
/// standard set applies: "Horizontal" (A/D, ←/→, left stick), "Vertical" (W/S, ↑/↓), "Mouse X"/"Mouse Y"
/// (mouse motion, right stick), "Mouse ScrollWheel", and the buttons "Jump", "Fire1", "Fire2", "Fire3", "Submit", "Cancel".
/// </summary>
public sealed class InputSettings : IAsset
{
    public const string ContentPath = "settings/input.json";

    /// <summary>
    /// Field names handed to JsonFields.Keys for each axis; keep them in step with the fields
    /// ReadAxis reads.
    /// </summary>
    private static readonly string[] axisKeys = ["name", "source", "positive", "negative", "sensitivity", "gravity", "dead", "gamepad", "gamepadScale"];
    private static readonly string[] buttonKeys = ["name", "keys"];

    public string AssetPath { get; set; } = "";

    /// <summary>
    /// Order matters when a name repeats: InputSystem.Configure stores entries by name, so the
    /// later one wins. Names there are case-sensitive.
    /// </summary>
    public List<AxisDefinition> Axes { get; } = new();

    public List<ButtonDefinition> Buttons { get; } = new();

    /// <summary>
    /// Each call builds a new object, so changing one result does not affect the next.
    /// </summary>
    public static InputSettings Defaults()
    {
        var s = new InputSettings();
        s.Axes.Add(new AxisDefinition { Name = "Horizontal", Positive = [KeyCode.D, KeyCode.RightArrow], Negative = [KeyCode.A, KeyCode.LeftArrow], Gamepad = GamepadAxis.LeftX });
        s.Axes.Add(new AxisDefinition { Name = "Vertical", Positive = [KeyCode.W, KeyCode.UpArrow], Negative = [KeyCode.S, KeyCode.DownArrow], Gamepad = GamepadAxis.LeftY });
        // Mouse axes are not clamped or smoothed: 20 pixels of motion give 20 * 0.1 = 2, and a
        // stick value of 0.5 adds 0.5 * 3 = 1.5.
        s.Axes.Add(new AxisDefinition { Name = "Mouse X", Source = AxisSource.MouseX, Sensitivity = 0.1f, Gamepad = GamepadAxis.RightX, GamepadScale = 3f });
        s.Axes.Add(new AxisDefinition { Name = "Mouse Y", Source = AxisSource.MouseY, Sensitivity = 0.1f, Gamepad = GamepadAxis.RightY, GamepadScale = 3f });
        s.Axes.Add(new AxisDefinition { Name = "Mouse ScrollWheel", Source = AxisSource.MouseScroll, Sensitivity = 0.1f });
        s.Buttons.Add(new ButtonDefinition { Name = "Jump", Keys = [KeyCode.Space, KeyCode.GamepadA] });
        // The keys are alternatives: pressing a second one while the first is held gives no new
        // button-down.
        s.Buttons.Add(new ButtonDefinition { Name = "Fire1", Keys = [KeyCode.LeftControl, KeyCode.Mouse0, KeyCode.GamepadB] });
        s.Buttons.Add(new ButtonDefinition { Name = "Fire2", Keys = [KeyCode.LeftAlt, KeyCode.Mouse1] });
        s.Buttons.Add(new ButtonDefinition { Name = "Fire3", Keys = [KeyCode.LeftShift, KeyCode.Mouse2] });
        s.Buttons.Add(new ButtonDefinition { Name = "Submit", Keys = [KeyCode.Return] });
        s.Buttons.Add(new ButtonDefinition { Name = "Cancel", Keys = [KeyCode.Escape] });
        return s;
    }

    /// <summary>Reads the settings file of the content folder; a missing file gives the defaults, a broken one the defaults and one warning naming the file, the JSON path and the reason.</summary>
    public static InputSettings Load(ContentRoot content)
    {
        if (!content.Exists(ContentPath)) return Defaults();
        // The type pattern also fails on null, so a refused file falls through to the warning and
        // the defaults.
        if (new Resources(content).Load(typeof(InputSettings), ContentPath, out string? reason) is InputSettings s) return s;
        Log.Warning($"{reason}; using the standard axes and buttons");
        return Defaults();
    }

    /// <summary>Parses the settings JSON: { "axes": [ {name, source, positive, negative, sensitivity, gravity, dead, gamepad, gamepadScale} ], "buttons": [ {name, keys} ] }; the first problem throws a <see cref="FormatException"/> naming its JSON path.</summary>
    public static InputSettings Parse(string json)
    {
        using JsonDocument doc = JsonDocument.Parse(json, SceneLoader.JsonOptions);
        var problems = new List<string>();
        InputSettings s = Read(doc.RootElement, (path, reason) => problems.Add($"{path}: {reason}"));
        // Problems are kept in reading order, axes before buttons, so the first is the earliest in
        // that order. Text that is not JSON fails earlier, with JsonDocument's own JsonException.
        return problems.Count == 0 ? s : throw new FormatException(problems[0]);
    }

#pragma warning disable CA2255 // the engine library owns its content kinds; they must exist before the first scene loads
    /// <summary>
    /// The runtime runs this by itself before other code in the module is used, so nothing has to
    /// call it.
    /// </summary>
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() => ContentKinds.Register<InputSettings>(ContentPath, Read);

    private static InputSettings? Read(AssetFile file)
    {
        using JsonDocument doc = file.ParseJson();
        InputSettings s = Read(doc.RootElement, file.Problem);
        // Null rejects the file as a whole, even if only one entry was broken.
        return file.Problems.Count == 0 ? s : null;
    }

    /// <summary>Reads every axis and button it can; each broken one is a problem (JSON path, reason).</summary>
    private static InputSettings Read(JsonElement root, Action<string, string> problem)
    {
        var s = new InputSettings();
        try
        {
            // A wrong root or a missing list ends the reading here with one problem and empty
            // settings, so callers must check for problems before using the result.
            JsonFields.Object(root, "$");
            JsonFields.Keys(root, "$", "axes", "buttons");
            if (!JsonFields.Has(root, "axes", out _)) throw JsonFields.Bad("$.axes", "missing (a list of axes)");
            if (!JsonFields.Has(root, "buttons", out _)) throw JsonFields.Bad("$.buttons", "missing (a list of buttons)");
        }
        catch (ContentException e)
        {
            problem(e.JsonPath, e.Message);
            return s;
        }
        Each(root, "axes", problem, (a, at) => s.Axes.Add(ReadAxis(a, at)));
        Each(root, "buttons", problem, (b, at) =>
        {
            JsonFields.Object(b, at);
            JsonFields.Keys(b, at, buttonKeys);
            // Name and keys are read before Add runs, so an entry that throws leaves nothing in
            // the list.
            s.Buttons.Add(new ButtonDefinition { Name = JsonFields.String(b, "name", at), Keys = Keys(b, "keys", at) });
        });
        return s;
    }

    private static void Each(JsonElement root, string list, Action<string, string> problem, Action<JsonElement, string> read)
    {
        int i = 0;
        JsonElement.ArrayEnumerator items;
        try { items = JsonFields.Array(root, list, "$"); }
        catch (ContentException e)
        {
            problem(e.JsonPath, e.Message);
            return;
        }
        foreach (JsonElement item in items)
        {
            // The index moves on before the item is read, so a broken item does not shift later
            // paths: the third axis is always $.axes[2].
            string at = $"$.{list}[{i++}]";
            try { read(item, at); }
            catch (ContentException e) { problem(e.JsonPath, e.Message); }
        }
    }

    private static AxisDefinition ReadAxis(JsonElement a, string at)
    {
        JsonFields.Object(a, at);
        JsonFields.Keys(a, at, axisKeys);
        var d = new AxisDefinition
        {
            Name = JsonFields.String(a, "name", at),
            Source = Enum(a, "source", at, AxisSource.Keys),
            Positive = Keys(a, "positive", at),
            Negative = Keys(a, "negative", at),
            Gamepad = Enum(a, "gamepad", at, GamepadAxis.None),
        };
        // The value already in d is the fallback, so an absent number keeps AxisDefinition's own
        // default.
        d.Sensitivity = JsonFields.Number(a, "sensitivity", at, d.Sensitivity);
        d.Gravity = JsonFields.Number(a, "gravity", at, d.Gravity);
        d.Dead = JsonFields.Number(a, "dead", at, d.Dead);
        d.GamepadScale = JsonFields.Number(a, "gamepadScale", at, d.GamepadScale);
        return d;
    }

    private static T Enum<T>(JsonElement o, string field, string at, T fallback) where T : struct, System.Enum
    {
        if (!JsonFields.Has(o, field, out _)) return fallback;
        string name = JsonFields.String(o, field, at);
        // TryParse also accepts numbers. IsDefined turns down undefined ones such as "99", and the
        // int test turns down even a defined one such as "0", leaving names in any letter case.
        if (!System.Enum.TryParse(name, ignoreCase: true, out T value) || !System.Enum.IsDefined(value) || int.TryParse(name, out _))
            throw JsonFields.Bad($"{at}.{field}", $"unknown value '{name}' ({string.Join(", ", System.Enum.GetNames<T>())})");
        return value;
    }

    private static KeyCode[] Keys(JsonElement o, string field, string at)
    {
        var keys = new List<KeyCode>();
        int i = 0;
        foreach (JsonElement k in JsonFields.Array(o, field, at))
        {
            string path = $"{at}.{field}[{i++}]";
            // The kind is tested first because GetString throws InvalidOperationException on a
            // number, which Each does not catch. One unknown key drops the whole axis or button.
            if (k.ValueKind != JsonValueKind.String || !KeyNames.TryParse(k.GetString()!, out KeyCode key))
                throw JsonFields.Bad(path, $"unknown key {k.GetRawText()}");
            keys.Add(key);
        }
        return [.. keys];
    }
}
