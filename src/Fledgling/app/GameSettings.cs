using Fledgling.Platform.Core;

namespace Fledgling.App;

/// <summary>
/// The player's settings kept in preferences: master volume (0..100, 100 when unset) and mouse sensitivity
/// (10..300, 100 when unset, a factor on every camera look) as whole percents; sun shadows as 1 or 0 (on when
/// unset).
/// </summary>
public static class GameSettings
{
    public const string VolumeKey = "volume";
    public const string SensitivityKey = "sensitivity";
    public const string ShadowsKey = "shadows";
    public const int MinSensitivityPercent = 10;
    public const int MaxSensitivityPercent = 300;

    /// <summary>Master volume 0..1.</summary>
    public static float Volume(Preferences prefs) => Math.Clamp(prefs.GetInt(VolumeKey, 100), 0, 100) / 100f;

    /// <summary>Factor on look speed, 0.1..3.</summary>
    public static float Sensitivity(Preferences prefs) =>
        Math.Clamp(prefs.GetInt(SensitivityKey, 100), MinSensitivityPercent, MaxSensitivityPercent) / 100f;

    /// <summary>Whether the sun casts shadows.</summary>
    public static bool Shadows(Preferences prefs) => prefs.GetInt(ShadowsKey, 1) != 0;
}
