namespace Fledgling.Platform.UI;

/// <summary>
/// How a widget is drawn: named integer and float properties the UI drawer understands. "_StencilComp" picks
/// where a widget under a <see cref="Mask"/> draws and takes pointers: 3 (equal, the default) inside the mask,
/// 6 (not equal) only outside the nearest mask's rectangle (images and plain graphics; text ignores it),
/// 8 (always) ignoring masks.
/// </summary>
public sealed class UiMaterial
{
    public const string StencilComp = "_StencilComp";
    public const int StencilEqual = 3;
    public const int StencilNotEqual = 6;
    public const int StencilAlways = 8;

    private readonly Dictionary<string, float> values = new(StringComparer.Ordinal);

    public UiMaterial() { }

    /// <summary>A copy with the same name and properties.</summary>
    public UiMaterial(UiMaterial source)
    {
        Name = source.Name;
        foreach (KeyValuePair<string, float> kv in source.values) values[kv.Key] = kv.Value;
    }

    /// <summary>The shared material every widget uses unless it supplies its own.</summary>
    public static UiMaterial Default { get; } = new() { Name = "Default UI Material" };

    public string Name { get; set; } = "";

    public void SetInt(string name, int value) => values[name] = value;

    public void SetFloat(string name, float value) => values[name] = value;

    public bool HasProperty(string name) => values.ContainsKey(name);

    /// <summary>The property's value, or 0 when it is not set.</summary>
    public int GetInt(string name) => values.TryGetValue(name, out float v) ? (int)v : 0;

    public float GetFloat(string name) => values.TryGetValue(name, out float v) ? v : 0f;
}
