using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text.Json;
using Fledgling.Platform.Core;
using Fledgling.Platform.Scenes;

namespace Fledgling.Platform.Physics;

/// <summary>
/// Project physics settings from content/settings/physics.json: gravity, solver substeps, threads, the 32 layer names
/// and which layer pairs never collide. A missing file gives the defaults; a broken one the defaults and one
/// warning naming the file, the JSON path and the reason.
/// </summary>
public sealed class PhysicsSettings : IAsset
{
    public const string ContentPath = "settings/physics.json";

    /// <summary>More threads than this gained nothing on a step in measurements and kept cores spinning.</summary>
    public const int MaxThreads = 8;

    private readonly uint[] collides = new uint[Layers.Count];
    private int threads = 4;

    public string AssetPath { get; set; } = "";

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
        if (!content.Exists(ContentPath)) return new PhysicsSettings();
        if (new Resources(content).Load(typeof(PhysicsSettings), ContentPath, out string? reason) is PhysicsSettings s) return s;
        Log.Warning($"{reason}; using the default physics settings");
        return new PhysicsSettings();
    }

    /// <summary>
    /// Parses { "gravity": [x,y,z], "substeps": n, "threads": n, "layers": [up to 32 names], "ignoreCollisions": [["A","B"], ...] }.
    /// Every key is optional; a bad one throws a <see cref="FormatException"/> naming its JSON path.
    /// </summary>
    public static PhysicsSettings Parse(string json)
    {
        using JsonDocument doc = JsonDocument.Parse(json, SceneLoader.JsonOptions);
        try { return Read(doc.RootElement); }
        catch (ContentException e) { throw new FormatException($"{e.JsonPath}: {e.Message}"); }
    }

#pragma warning disable CA2255 // the engine library owns its content kinds; they must exist before the first scene loads
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() => ContentKinds.Register<PhysicsSettings>(ContentPath, file =>
    {
        using JsonDocument doc = file.ParseJson();
        return Read(doc.RootElement);
    });

    private static PhysicsSettings Read(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object) throw JsonFields.Bad("$", "the file must hold an object");
        JsonFields.Keys(root, "$", "gravity", "substeps", "threads", "layers", "ignoreCollisions");
        var s = new PhysicsSettings();
        if (JsonFields.Has(root, "gravity", out JsonElement g)) s.Gravity = ReadVector(g, "$.gravity");
        if (JsonFields.Has(root, "substeps", out JsonElement n))
        {
            if (n.ValueKind != JsonValueKind.Number || !n.TryGetInt32(out int steps)) throw JsonFields.Bad("$.substeps", "expected a whole number");
            if (steps < 1 || steps > 16) throw JsonFields.Bad("$.substeps", "must be 1..16");
            s.Substeps = steps;
        }
        if (JsonFields.Has(root, "threads", out JsonElement t))
        {
            if (t.ValueKind != JsonValueKind.Number || !t.TryGetInt32(out int count)) throw JsonFields.Bad("$.threads", "expected a whole number");
            if (count < 1 || count > MaxThreads) throw JsonFields.Bad("$.threads", $"must be 1..{MaxThreads}");
            s.Threads = count;
        }
        if (JsonFields.Has(root, "layers", out JsonElement layers)) s.LayerNames = ReadLayers(layers);
        if (JsonFields.Has(root, "ignoreCollisions", out JsonElement pairs)) ReadIgnored(pairs, s);
        return s;
    }

    private static Vector3 ReadVector(JsonElement node, string at)
    {
        if (node.ValueKind != JsonValueKind.Array || node.GetArrayLength() != 3) throw JsonFields.Bad(at, "expected [x, y, z]");
        return new Vector3(JsonFields.Number(node[0], $"{at}[0]"), JsonFields.Number(node[1], $"{at}[1]"), JsonFields.Number(node[2], $"{at}[2]"));
    }

    private static string[] ReadLayers(JsonElement node)
    {
        if (node.ValueKind != JsonValueKind.Array) throw JsonFields.Bad("$.layers", "expected an array of names");
        int count = node.GetArrayLength();
        if (count > Layers.Count) throw JsonFields.Bad("$.layers", $"has {count} entries; at most {Layers.Count}");
        string[] names = Layers.StandardNames();
        for (int i = 0; i < count; i++)
        {
            string at = $"$.layers[{i}]";
            if (node[i].ValueKind != JsonValueKind.String) throw JsonFields.Bad(at, "expected a name");
            string name = node[i].GetString()!;
            if (i == Layers.Default || i == Layers.IgnoreRaycast)
            {
                if (name != names[i]) throw JsonFields.Bad(at, $"reserved for \"{names[i]}\"");
                continue;
            }
            if (name.Length > 0 && Array.IndexOf(names, name, 0, i) >= 0) throw JsonFields.Bad(at, $"\"{name}\" is used twice");
            names[i] = name;
        }
        return names;
    }

    private static void ReadIgnored(JsonElement node, PhysicsSettings s)
    {
        if (node.ValueKind != JsonValueKind.Array) throw JsonFields.Bad("$.ignoreCollisions", "expected an array of [layer, layer] pairs");
        int i = 0;
        foreach (JsonElement pair in node.EnumerateArray())
        {
            string at = $"$.ignoreCollisions[{i++}]";
            if (pair.ValueKind != JsonValueKind.Array || pair.GetArrayLength() != 2) throw JsonFields.Bad(at, "expected [layer, layer]");
            s.SetLayersCollide(LayerOf(pair[0], s.LayerNames, at + "[0]"), LayerOf(pair[1], s.LayerNames, at + "[1]"), false);
        }
    }

    private static int LayerOf(JsonElement node, string[] names, string at)
    {
        if (node.ValueKind == JsonValueKind.Number && node.TryGetInt32(out int index) && index is >= 0 and < Layers.Count) return index;
        if (node.ValueKind == JsonValueKind.String && node.GetString()!.Length > 0)
        {
            int found = Array.IndexOf(names, node.GetString());
            return found >= 0 ? found : throw JsonFields.Bad(at, $"unknown layer \"{node.GetString()}\"");
        }
        throw JsonFields.Bad(at, "expected a layer name or 0..31");
    }
}
