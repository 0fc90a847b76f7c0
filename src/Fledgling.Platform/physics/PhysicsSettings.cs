using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Fledgling.Platform.Core;

namespace Fledgling.Platform.Physics;

/// <summary>
/// Project physics settings from content/settings/physics.json: gravity, solver substeps, threads, the 32 layer names
/// and which layer pairs never collide. A missing file gives the defaults; a broken one the defaults and a
/// warning naming the file and field.
/// </summary>
public sealed class PhysicsSettings
{
    public const string ContentPath = "settings/physics.json";

    /// <summary>More threads than this gained nothing on a step in measurements and kept cores spinning.</summary>
    public const int MaxThreads = 8;

    private readonly uint[] collides = new uint[Layers.Count];
    private int threads = 4;

    public PhysicsSettings()
    {
        Array.Fill(collides, uint.MaxValue);
    }

    /// <summary>Metres per second squared; read when the world is created (use <see cref="PhysicsWorld.Gravity"/> later).</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Solver substeps per physics step, read when the world is created; more keeps stacks and ragdolls steadier.</summary>
    public int Substeps { get; set; } = 4;

    /// <summary>Most threads one physics step may use (1..8, default 4). Steps with fewer than
    /// <see cref="PhysicsWorld.ThreadedStepAwakeBodies"/> awake bodies always run on one; results never depend on it.</summary>
    public int Threads
    {
        get => threads;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
            ArgumentOutOfRangeException.ThrowIfGreaterThan(value, MaxThreads);
            threads = value;
        }
    }

    /// <summary>Layer names, 32 entries, empty for unused layers.</summary>
    public string[] LayerNames { get; private set; } = Layers.StandardNames();

    /// <summary>Whether colliders on layers a and b touch (contacts, capsule moves, triggers).</summary>
    public bool LayersCollide(int a, int b) => (collides[a] & (1u << b)) != 0;

    public void SetLayersCollide(int a, int b, bool collide)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(a);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(a, Layers.Count);
        ArgumentOutOfRangeException.ThrowIfNegative(b);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(b, Layers.Count);
        if (collide)
        {
            collides[a] |= 1u << b;
            collides[b] |= 1u << a;
        }
        else
        {
            collides[a] &= ~(1u << b);
            collides[b] &= ~(1u << a);
        }
    }

    /// <summary>The mask of layers that collide with the given one.</summary>
    public int CollisionMask(int layer) => unchecked((int)collides[layer]);

    public static PhysicsSettings Load(ContentRoot content)
    {
        string? path = content.Resolve(ContentPath);
        if (path == null || !File.Exists(path)) return new PhysicsSettings();
        try
        {
            return Parse(File.ReadAllText(path));
        }
        catch (Exception e) when (e is JsonException or FormatException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{ContentPath}: {e.Message}; using the default physics settings");
            return new PhysicsSettings();
        }
    }

    /// <summary>
    /// Parses { "gravity": [x,y,z], "substeps": n, "threads": n, "layers": [up to 32 names], "ignoreCollisions": [["A","B"], ...] }.
    /// Every key is optional.
    /// </summary>
    public static PhysicsSettings Parse(string json)
    {
        JsonObject root = JsonNode.Parse(json) as JsonObject ?? throw new FormatException("the file must hold an object");
        var s = new PhysicsSettings();
        if (root["gravity"] is JsonNode g) s.Gravity = ReadVector(g, "gravity");
        if (root["substeps"] is JsonNode n)
        {
            int steps = n is JsonValue v && v.TryGetValue(out int i) ? i : throw new FormatException("'substeps' must be an integer");
            if (steps < 1 || steps > 16) throw new FormatException("'substeps' must be 1..16");
            s.Substeps = steps;
        }
        if (root["threads"] is JsonNode t)
        {
            int count = t is JsonValue v && v.TryGetValue(out int i) ? i : throw new FormatException("'threads' must be an integer");
            if (count < 1 || count > MaxThreads) throw new FormatException($"'threads' must be 1..{MaxThreads}");
            s.Threads = count;
        }
        if (root["layers"] is JsonNode layers) s.LayerNames = ReadLayers(layers);
        if (root["ignoreCollisions"] is JsonNode pairs) ReadIgnored(pairs, s);
        return s;
    }

    private static Vector3 ReadVector(JsonNode node, string at)
    {
        if (node is not JsonArray a || a.Count != 3) throw new FormatException($"'{at}' must be [x, y, z]");
        var f = new float[3];
        for (int i = 0; i < 3; i++)
        {
            if (a[i] is not JsonValue v || !v.TryGetValue(out double d) || !double.IsFinite(d)) throw new FormatException($"'{at}[{i}]' must be a number");
            f[i] = (float)d;
        }
        return new Vector3(f[0], f[1], f[2]);
    }

    private static string[] ReadLayers(JsonNode node)
    {
        if (node is not JsonArray a) throw new FormatException("'layers' must be an array of names");
        if (a.Count > Layers.Count) throw new FormatException($"'layers' has {a.Count} entries; at most {Layers.Count}");
        string[] names = Layers.StandardNames();
        for (int i = 0; i < a.Count; i++)
        {
            string name = a[i] is JsonValue v && v.TryGetValue(out string? text) ? text : throw new FormatException($"'layers[{i}]' must be a string");
            if (i == Layers.Default || i == Layers.IgnoreRaycast)
            {
                if (name != names[i]) throw new FormatException($"'layers[{i}]' is reserved for \"{names[i]}\"");
                continue;
            }
            if (name.Length > 0 && Array.IndexOf(names, name, 0, i) >= 0) throw new FormatException($"'layers[{i}]': \"{name}\" is used twice");
            names[i] = name;
        }
        return names;
    }

    private static void ReadIgnored(JsonNode node, PhysicsSettings s)
    {
        if (node is not JsonArray a) throw new FormatException("'ignoreCollisions' must be an array of [layer, layer] pairs");
        for (int i = 0; i < a.Count; i++)
        {
            string at = string.Create(CultureInfo.InvariantCulture, $"ignoreCollisions[{i}]");
            if (a[i] is not JsonArray pair || pair.Count != 2) throw new FormatException($"'{at}' must be [layer, layer]");
            s.SetLayersCollide(LayerOf(pair[0], s.LayerNames, at + "[0]"), LayerOf(pair[1], s.LayerNames, at + "[1]"), false);
        }
    }

    private static int LayerOf(JsonNode? node, string[] names, string at)
    {
        if (node is JsonValue v)
        {
            if (v.TryGetValue(out int index) && index is >= 0 and < Layers.Count) return index;
            if (v.TryGetValue(out string? name) && name.Length > 0)
            {
                int found = Array.IndexOf(names, name);
                if (found >= 0) return found;
                throw new FormatException($"'{at}': unknown layer \"{name}\"");
            }
        }
        throw new FormatException($"'{at}' must be a layer name or 0..31");
    }
}
