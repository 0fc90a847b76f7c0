using Fledgling.Platform.Scenes;

namespace Fledgling.Platform.Physics;

/// <summary>
/// The project's 32 named layers (from content/settings/physics.json) and layer-mask helpers. Layer 0 is
/// "Default"; layer 2, "Ignore Raycast", is skipped by queries unless a mask names it.
/// </summary>
public static class Layers
{
    public const int Count = 32;
    public const int Default = 0;
    public const int IgnoreRaycast = 2;
    public const string DefaultName = "Default";
    public const string IgnoreRaycastName = "Ignore Raycast";

    /// <summary>Every layer.</summary>
    public const int AllLayers = -1;

    /// <summary>The mask queries use when none is given: every layer but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycast);

    private static string[] names = StandardNames();

    /// <summary>
    /// Replaces the layer names (32 entries; empty = unused) and lets scene files name layers with them. The
    /// physics world does this from the settings file; content checks can call it with
    /// <c>PhysicsSettings.Load(content).LayerNames</c>.
    /// </summary>
    public static void Configure(IReadOnlyList<string> layerNames)
    {
        ArgumentNullException.ThrowIfNull(layerNames);
        if (layerNames.Count != Count) throw new ArgumentException($"{Count} layer names are needed, got {layerNames.Count}", nameof(layerNames));
        names = layerNames.ToArray();
        SceneLoader.LayerByName = NameToLayer;
    }

    /// <summary>The built-in table: only the reserved layers are named.</summary>
    public static string[] StandardNames()
    {
        var table = new string[Count];
        Array.Fill(table, "");
        table[Default] = DefaultName;
        table[IgnoreRaycast] = IgnoreRaycastName;
        return table;
    }

    /// <summary>The layer with that exact name, or -1.</summary>
    public static int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < Count; i++)
        {
            if (names[i] == name) return i;
        }
        return -1;
    }

    /// <summary>The name of a layer; empty for an unused or out-of-range layer.</summary>
    public static string LayerToName(int layer) => layer is >= 0 and < Count ? names[layer] : "";

    /// <summary>The mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (string name in layerNames)
        {
            int layer = NameToLayer(name);
            if (layer >= 0) mask |= 1 << layer;
        }
        return mask;
    }

    /// <summary>The mask with only this layer.</summary>
    public static int Mask(int layer)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(layer);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(layer, Count);
        return 1 << layer;
    }

    /// <summary>True when the mask includes the layer.</summary>
    public static bool Contains(int mask, int layer) => layer is >= 0 and < Count && (mask & (1 << layer)) != 0;
}
