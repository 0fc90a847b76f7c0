using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Fledgling.Platform.Physics;
using Fledgling.Platform.Scenes;

namespace Fledgling.Platform.Navigation;

/// <summary>
/// How a scene's walkable grid is baked, from the "navigation" object of the scene file's settings. A scene
/// without one bakes no grid. Every key is optional:
/// { "cellSize": 0.5, "bounds": { "min": [x,y,z], "max": [x,y,z] }, "walkableLayers": ["Default", ...],
///   "agentRadius": 0.4, "agentHeight": 2, "maxSlope": 45, "stepHeight": 0.3, "snapDistance": 1 }.
/// </summary>
public sealed class NavigationSettings
{
    public const float MinCellSize = 0.25f;
    public const float MaxCellSize = 0.5f;

    /// <summary>More cells than this would take seconds to bake and megabytes to search.</summary>
    public const int MaxCells = 1_000_000;

    /// <summary>Side of a square cell, metres (0.25..0.5, default 0.5).</summary>
    public float CellSize { get; set; } = MaxCellSize;

    /// <summary>The box baked, world space; null to take the static colliders' bounds.</summary>
    public (Vector3 Min, Vector3 Max)? Bounds { get; set; }

    /// <summary>Layers whose surfaces can be walked on; default every layer but "Ignore Raycast".</summary>
    public int WalkableLayers { get; set; } = Layers.DefaultRaycastLayers;

    /// <summary>Clearance an agent needs around its centre, metres (default 0.4).</summary>
    public float AgentRadius { get; set; } = 0.4f;

    /// <summary>Clearance an agent needs above the floor, metres (default 2).</summary>
    public float AgentHeight { get; set; } = 2f;

    /// <summary>Steepest walkable surface, degrees (default 45).</summary>
    public float MaxSlope { get; set; } = 45f;

    /// <summary>Highest ledge between neighbouring cells an agent steps over, metres (default 0.3).</summary>
    public float StepHeight { get; set; } = 0.3f;

    /// <summary>How far off the grid a start or destination may lie and still snap to the nearest walkable cell, metres (default 1).</summary>
    public float SnapDistance { get; set; } = 1f;

    /// <summary>
    /// Reads the settings object at the JSON path; layer names are the physics world's. Stops at the first bad
    /// value with a <see cref="ContentException"/> naming its path.
    /// </summary>
    public static NavigationSettings Read(JsonElement json, string path, PhysicsWorld physics)
    {
        JsonFields.Object(json, path);
        JsonFields.Keys(json, path, "cellSize", "bounds", "walkableLayers", "agentRadius", "agentHeight", "maxSlope", "stepHeight", "snapDistance");
        var s = new NavigationSettings
        {
            CellSize = Ranged(json, "cellSize", path, MaxCellSize, MinCellSize, MaxCellSize),
            AgentRadius = Ranged(json, "agentRadius", path, 0.4f, 0.01f, 10f),
            AgentHeight = Ranged(json, "agentHeight", path, 2f, 0.1f, 20f),
            MaxSlope = Ranged(json, "maxSlope", path, 45f, 0f, 89f),
            StepHeight = Ranged(json, "stepHeight", path, 0.3f, 0f, 10f),
            SnapDistance = Ranged(json, "snapDistance", path, 1f, 0f, 20f),
        };
        if (s.StepHeight >= s.AgentHeight) throw JsonFields.Bad($"{path}.stepHeight", $"must be below agentHeight ({s.AgentHeight.ToString(System.Globalization.CultureInfo.InvariantCulture)} m)");
        if (JsonFields.Has(json, "walkableLayers", out JsonElement layers)) s.WalkableLayers = ReadLayers(layers, $"{path}.walkableLayers", physics);
        if (JsonFields.Has(json, "bounds", out JsonElement bounds)) s.Bounds = ReadBounds(bounds, $"{path}.bounds", s.CellSize);
        return s;
    }

    private static float Ranged(JsonElement json, string name, string path, float fallback, float min, float max)
    {
        float v = JsonFields.Number(json, name, path, fallback);
        if (v < min || v > max)
        {
            throw JsonFields.Bad($"{path}.{name}", string.Create(System.Globalization.CultureInfo.InvariantCulture, $"must be {min}..{max}, not {v}"));
        }
        return v;
    }

    private static int ReadLayers(JsonElement node, string path, PhysicsWorld physics)
    {
        if (node.ValueKind != JsonValueKind.Array) throw JsonFields.Bad(path, "expected an array of layer names");
        int mask = 0, i = 0;
        foreach (JsonElement e in node.EnumerateArray())
        {
            string at = $"{path}[{i++}]";
            int layer = e.ValueKind == JsonValueKind.String ? physics.NameToLayer(e.GetString()!) : -1;
            if (layer < 0) throw JsonFields.Bad(at, e.ValueKind == JsonValueKind.String ? $"unknown layer '{e.GetString()}'" : "expected a layer name");
            mask |= 1 << layer;
        }
        return mask;
    }

    private static (Vector3, Vector3) ReadBounds(JsonElement node, string path, float cellSize)
    {
        JsonFields.Object(node, path);
        JsonFields.Keys(node, path, "min", "max");
        Vector3 min = ReadVector(node, "min", path), max = ReadVector(node, "max", path);
        if (!(min.X < max.X && min.Y < max.Y && min.Z < max.Z)) throw JsonFields.Bad($"{path}.max", "must be above min on every axis");
        (double width, double depth) = GridSize(min, max, cellSize);
        double cells = width * depth;
        if (!(cells <= MaxCells)) throw JsonFields.Bad(path, $"holds {cells.ToString("0", CultureInfo.InvariantCulture)} cells at this cell size; at most {MaxCells}");
        return (min, max);
    }

    /// <summary>
    /// Cells along x and z of a grid over the box at the cell size (at least one each way). Counted in doubles:
    /// a huge box must compare as huge, not wrap around as whole numbers would.
    /// </summary>
    internal static (double Width, double Depth) GridSize(Vector3 min, Vector3 max, float cellSize) =>
        (Math.Max(1.0, Math.Ceiling(((double)max.X - min.X) / cellSize)), Math.Max(1.0, Math.Ceiling(((double)max.Z - min.Z) / cellSize)));

    private static Vector3 ReadVector(JsonElement obj, string name, string path)
    {
        string at = $"{path}.{name}";
        if (!JsonFields.Has(obj, name, out JsonElement v)) throw JsonFields.Bad(at, "missing");
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 3) throw JsonFields.Bad(at, "expected [x, y, z]");
        return new Vector3(JsonFields.Number(v[0], $"{at}[0]"), JsonFields.Number(v[1], $"{at}[1]"), JsonFields.Number(v[2], $"{at}[2]"));
    }
}
