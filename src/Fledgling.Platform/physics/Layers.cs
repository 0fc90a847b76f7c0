namespace Fledgling.Platform.Physics;

/// <summary>
/// The 32 layers and layer-mask helpers. Layer 0 is "Default"; layer 2, "Ignore Raycast", is skipped by queries
/// unless a mask names it. The names of the other layers belong to an engine: see <see cref="PhysicsWorld.NameToLayer"/>.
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

    /// <summary>The built-in table: only the reserved layers are named.</summary>
    public static string[] StandardNames()
    {
        var table = new string[Count];
        Array.Fill(table, "");
        table[Default] = DefaultName;
        table[IgnoreRaycast] = IgnoreRaycastName;
        return table;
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
