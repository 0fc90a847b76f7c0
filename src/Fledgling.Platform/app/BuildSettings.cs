using System.Runtime.CompilerServices;
using System.Text.Json;
using Fledgling.Platform.Core;
using Fledgling.Platform.Scenes;

namespace Fledgling.Platform.App;

/// <summary>content/settings/build.json: { "firstScene": "health" }, the scene a build starts in.</summary>
public sealed class BuildSettings : IAsset
{
    public const string ContentPath = "settings/build.json";

    public string AssetPath { get; set; } = "";

    /// <summary>Scene name the game starts in; null when the file names none.</summary>
    public string? FirstScene { get; private init; }

    /// <summary>The content folder's build settings; a missing file gives none, a broken one none and one warning naming the file, the JSON path and the reason.</summary>
    public static BuildSettings Load(ContentRoot content)
    {
        if (!content.Exists(ContentPath)) return new BuildSettings();
        if (new Resources(content).Load(typeof(BuildSettings), ContentPath, out string? reason) is BuildSettings s) return s;
        Log.Warning($"{reason}; starting in the standard first scene");
        return new BuildSettings();
    }

#pragma warning disable CA2255 // the engine library owns its content kinds; they must exist before the first scene loads
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() => ContentKinds.Register<BuildSettings>(ContentPath, file =>
    {
        using JsonDocument doc = file.ParseJson();
        JsonElement root = JsonFields.Object(doc.RootElement, "$");
        JsonFields.Keys(root, "$", "firstScene");
        string? first = JsonFields.Has(root, "firstScene", out _) ? JsonFields.String(root, "firstScene", "$") : null;
        if (first is { Length: 0 }) throw JsonFields.Bad("$.firstScene", "empty scene name");
        return new BuildSettings { FirstScene = first };
    });
}
