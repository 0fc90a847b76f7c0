using System.Runtime.CompilerServices;
using System.Text.Json;
using Fledgling.Platform.Audio;
using Fledgling.Platform.Scenes;

namespace Fledgling.Combat;

/// <summary>
/// *.sounds.json: { "walkSFX": ["sounds/player/walk-1.wav", ...], "jumpSFX": [...], ... }, one list of clip
/// paths per kind of sound. An absent list is empty (that kind plays nothing); every path must name a clip that
/// loads, and a file with any problem loads nothing.
/// </summary>
internal static class PlayerSFXFile
{
    public const string Suffix = ".sounds.json";

#pragma warning disable CA2255 // the game's content kinds must exist before the first scene or --validate reads a file
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() => ContentKinds.Register<PlayerSFX>(Suffix, Read);

    private static PlayerSFX? Read(AssetFile file)
    {
        using JsonDocument doc = file.ParseJson();
        JsonElement root = JsonFields.Object(doc.RootElement, "$");
        JsonFields.Keys(root, "$", "walkSFX", "runSFX", "jumpSFX", "landSFX", "slideSFX", "deathSFX", "damagedSFX");
        var set = new PlayerSFX();
        ReadList(file, root, "walkSFX", set.walkSFX);
        ReadList(file, root, "runSFX", set.runSFX);
        ReadList(file, root, "jumpSFX", set.jumpSFX);
        ReadList(file, root, "landSFX", set.landSFX);
        ReadList(file, root, "slideSFX", set.slideSFX);
        ReadList(file, root, "deathSFX", set.deathSFX);
        ReadList(file, root, "damagedSFX", set.damagedSFX);
        return file.Problems.Count > 0 ? null : set;
    }

    // every entry is checked, so one read reports all the bad paths of the file
    private static void ReadList(AssetFile file, JsonElement root, string name, List<AudioClip> clips)
    {
        int i = 0;
        foreach (JsonElement e in JsonFields.Array(root, name, "$"))
        {
            string at = $"$.{name}[{i++}]";
            string? path = e.ValueKind == JsonValueKind.String ? e.GetString() : null;
            if (string.IsNullOrEmpty(path))
            {
                file.Problem(at, "expected the content path of a sound clip");
                continue;
            }
            AudioClip? clip = file.Reference<AudioClip>(path, at);
            if (clip != null) clips.Add(clip);
        }
    }
}
