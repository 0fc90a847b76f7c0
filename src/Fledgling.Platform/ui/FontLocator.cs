using Fledgling.Platform.Core;

namespace Fledgling.Platform.UI;

/// <summary>
/// Finds the UI font files: a CJK font (Debian's fonts-droid-fallback; it has no Latin letters) and a Latin font
/// (fonts-dejavu-core) merged with it. Looked for in order: the environment settings FLEDGLING_FONT_CJK and
/// FLEDGLING_FONT_LATIN (file paths), then content/fonts/cjk.ttf and content/fonts/latin.ttf, then the
/// system's font folders. Collections (.ttc) are not used: Raylib cannot read them.
/// </summary>
public static class FontLocator
{
    public const string CjkSetting = "FLEDGLING_FONT_CJK";
    public const string LatinSetting = "FLEDGLING_FONT_LATIN";

    public static readonly string[] CjkCandidates =
    [
        "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf",
        "/usr/share/fonts-droid-fallback/truetype/DroidSansFallback.ttf",
        "/usr/share/fonts/truetype/droid/DroidSansFallback.ttf",
    ];

    public static readonly string[] LatinCandidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
    ];

    /// <summary>The CJK and Latin font files found (either may be null).</summary>
    public static (string? Cjk, string? Latin) Find(ContentRoot content, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        return (Pick(environment(CjkSetting), content.Resolve("fonts/cjk.ttf"), CjkCandidates, CjkSetting),
                Pick(environment(LatinSetting), content.Resolve("fonts/latin.ttf"), LatinCandidates, LatinSetting));
    }

    private static string? Pick(string? setting, string? inContent, string[] known, string settingName)
    {
        if (!string.IsNullOrEmpty(setting))
        {
            if (File.Exists(setting) && !setting.EndsWith(".ttc", StringComparison.OrdinalIgnoreCase)) return setting;
            Log.Warning($"{settingName}='{setting}' is not a readable .ttf/.otf file; looking in the usual places");
        }
        if (inContent != null && File.Exists(inContent)) return inContent;
        foreach (string path in known)
        {
            if (File.Exists(path)) return path;
        }
        return null;
    }
}
