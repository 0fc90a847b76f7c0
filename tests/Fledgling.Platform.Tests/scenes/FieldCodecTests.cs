/*
 * Checks that a component field means the same thing in four places: the binder that reads scene
 * files, the codec that writes values, the state dump and the generated JSON schema. Each test
 * sets up a HeadlessRun, writes small JSON files into its content folder, then loads, converts or
 * writes and compares the resulting JSON. Gauge and Hooked, declared after the tests, are the
 * components those files name, and their attributes decide what the dump and the schema are
 * expected to show. The Dump helper produces and parses a state dump, while Compact brings JSON
 * text to one layout so that spacing does not affect comparisons.
 */
using System.Numerics;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Fledgling.Platform.Animation;
using Fledgling.Platform.App;
using Fledgling.Platform.Core;
using Fledgling.Platform.Rendering;
using Fledgling.Platform.Scenes;
using Fledgling.Platform.Tests.TestSupport;

namespace Fledgling.Platform.Tests.Scenes;

public class FieldCodecTests
{
    /// <summary>
    /// Loads a Gauge from a file, runs two frames and reads the dump back. The frame count matters,
    /// since OnUpdate adds one to updates per frame and the test expects exactly 2.
    /// </summary>
    [Fact]
    public void The_dump_shows_colours_nested_structs_and_private_state_marked_dumped()
    {
        using var content = new HeadlessRun();
        content.Write("scenes/s.scene.json", """
            { "entities": [ { "name": "Lamp", "components": [
                { "type": "Gauge", "tint": "#FF000080", "spot": { "offset": [0, 1, 0], "label": "top" }, "hits": 5 } ] } ] }
            """);
        Engine engine = content.Engine;
        Assert.Empty(SceneLoader.LoadSceneFile(engine, "scenes/s.scene.json", out _));
        engine.Frame(1f / 60);
        engine.Frame(1f / 60);

        JsonElement fields = Dump(engine, content).GetProperty("entities")[0].GetProperty("components")[0].GetProperty("fields");

        // The alpha byte 0x80 is 128, and 128 / 255 = 0.50196078..., which the dump rounds to six
        // decimals as 0.501961. A colour written as a hex string is therefore dumped as four
        // numbers from 0 to 1.
        Assert.Equal("""[1,0,0,0.501961]""", Compact(fields.GetProperty("tint").GetRawText()));
        Assert.Equal("""{"offset":[0,1,0],"label":"top"}""", Compact(fields.GetProperty("spot").GetRawText()));
        Assert.Equal(5, fields.GetProperty("hits").GetInt32());          // [Setting] private, set by the file
        Assert.Equal(2, fields.GetProperty("updates").GetInt32());       // [Dumped] private field
        // The getter returns a 32-bit 0.4f, which widened to double is about 0.400000006. Exact
        // equality with 0.4 holds because the dump rounds before it writes.
        Assert.Equal(0.4, fields.GetProperty("Charge").GetDouble());     // [Dumped] property, rounded
        // A getter that throws must not abort the dump: the exception's type and message take the
        // place of the value, and the other fields are still written.
        Assert.Equal("(threw InvalidOperationException: not wired)", fields.GetProperty("Broken").GetString());
        Assert.False(fields.TryGetProperty("hidden", out _));           // private and unmarked
    }

    /// <summary>
    /// Reads the Gauge definition out of a freshly written schema. The schema covers what a file
    /// may set, so [Setting] members belong in it and members marked [Dumped] do not.
    /// </summary>
    [Fact]
    public void The_schema_types_colours_vectors_nested_objects_and_references_and_leaves_out_dumped_members()
    {
        using var content = new HeadlessRun();
        string path = Path.Combine(content.ContentDirectory, "scene.schema.json");
        SchemaWriter.Write(path);

        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(path));
        JsonElement gauge = doc.RootElement.GetProperty("definitions").GetProperty("Gauge").GetProperty("properties");
        // The order of the alternatives is part of the check: the array form comes first and the
        // string form second. The array takes 3 or 4 numbers, so alpha may be left out.
        JsonElement[] tint = gauge.GetProperty("tint").GetProperty("anyOf").EnumerateArray().ToArray();
        Assert.Equal(("array", 3, 4), (tint[0].GetProperty("type").GetString(), tint[0].GetProperty("minItems").GetInt32(), tint[0].GetProperty("maxItems").GetInt32()));
        Assert.Equal("string", tint[1].GetProperty("type").GetString());
        JsonElement spot = gauge.GetProperty("spot");
        Assert.Equal("object", spot.GetProperty("type").GetString());
        JsonElement offset = spot.GetProperty("properties").GetProperty("offset");
        Assert.Equal((3, 3), (offset.GetProperty("minItems").GetInt32(), offset.GetProperty("maxItems").GetInt32()));
        Assert.Equal("string", spot.GetProperty("properties").GetProperty("label").GetProperty("type").GetString());
        // With additional properties refused, a misspelt key inside the nested object fails schema
        // validation instead of passing unnoticed.
        Assert.False(spot.GetProperty("additionalProperties").GetBoolean());
        Assert.Equal(["Walk", "Run"], gauge.GetProperty("mode").GetProperty("enum").EnumerateArray().Select(e => e.GetString()));
        // A reference to another component is written in a file as a path string, so the schema
        // type is only "string". The wanted component type, Probe, can be told from the
        // description alone.
        Assert.Equal("string", gauge.GetProperty("partner").GetProperty("type").GetString());
        Assert.Contains("Probe", gauge.GetProperty("partner").GetProperty("description").GetString());
        Assert.True(gauge.TryGetProperty("hits", out _));
        Assert.All(["updates", "Charge", "Broken", "hidden"], name => Assert.False(gauge.TryGetProperty(name, out _)));
    }

    // read from a file's JSON, then written as the dump writes it: the dump says what a file would say
    [Theory]
    [InlineData(typeof(bool), "true", null)]
    [InlineData(typeof(int), "-7", null)]
    [InlineData(typeof(long), "9000000000", null)]
    [InlineData(typeof(uint), "4000000000", null)]
    [InlineData(typeof(float), "0.7", null)]
    [InlineData(typeof(double), "1.23456789", "1.234568")]
    [InlineData(typeof(string), "\"著作权人\"", null)]
    [InlineData(typeof(Settings.Mode), "\"Run\"", null)]
    [InlineData(typeof(Vector2), "[1.5, -2]", null)]
    [InlineData(typeof(Vector3), "[1, 2, 3]", null)]
    [InlineData(typeof(Vector4), "[1, 2, 3, 4]", null)]
    [InlineData(typeof(Quaternion), "[0, 90, 0]", null)]
    [InlineData(typeof(Quaternion), "[-90, 0, 0]", "[270, 0, 0]")]
    [InlineData(typeof(Color), "[0.5, 0.25, 1, 1]", null)]
    [InlineData(typeof(Color), "\"#FF0000\"", "[1, 0, 0, 1]")]
    [InlineData(typeof(object), "3", null)]
    [InlineData(typeof(JsonElement), "{ \"states\": [1, \"a\"] }", null)]
    [InlineData(typeof(float[]), "[1, 2.5]", null)]
    [InlineData(typeof(List<Vector2>), "[[0, 1]]", null)]
    [InlineData(typeof(Dictionary<string, int>), "{ \"a\": 1, \"b\": 2 }", null)]
    [InlineData(typeof(Settings.Nested), "{ \"a\": 1.5, \"b\": \"x\" }", null)]
    [InlineData(typeof(CurveKey), "[1, 2]", "{ \"time\": 1, \"value\": 2, \"inTangent\": 0, \"outTangent\": 0 }")]
    [InlineData(typeof(AnimationClip), "\"animation/bob.clip.json\"", null)]
    [InlineData(typeof(Entity), "\"Holder/Item\"", null)]
    [InlineData(typeof(Transform), "\"Holder\"", null)]
    [InlineData(typeof(Settings), "\"Holder/Item\"", "\"Holder/Item:Settings\"")]
    [InlineData(typeof(List<Entity>), "[\"Holder\", \"Holder/Item\"]", null)]
    [InlineData(typeof(CallbackList), "[ { \"target\": \"Holder/Item:Settings\", \"method\": \"FireWith\", \"argument\": 4 } ]", null)]
    [InlineData(typeof(int?), "null", null)]
    public void Every_codec_writes_back_what_it_read(Type type, string json, string? dumped)
    {
        // The entities and the clip file exist so that the reference cases have something to
        // resolve to: "Holder", "Holder/Item", "Holder/Item:Settings" and
        // "animation/bob.clip.json". Renaming any of them here breaks the matching inline cases.
        using var content = new HeadlessRun();
        content.Write("animation/bob.clip.json", """{ "loop": true, "curves": [] }""");
        Engine engine = content.Engine;
        Entity holder = engine.Scene.CreateEntity("Holder");
        engine.Scene.CreateEntity("Item", holder).AddComponent<Settings>();
        var context = new LoadContext(engine.Scene, engine.Resources, "scenes/t.scene.json");
        using JsonDocument doc = JsonDocument.Parse(json);

        // Conversion reports mistakes through context.Problems, so the list has to be checked as
        // well as the value; otherwise a failed read would only show up later as a puzzling text
        // difference.
        object? value = new ValueBinder(context).Convert(type, doc.RootElement, "$.value");
        Assert.Empty(context.Problems);

        var buffer = new MemoryStream();
        // The writer must be disposed before the buffer is read, because Utf8JsonWriter holds
        // output back until it is flushed.
        using (var w = new Utf8JsonWriter(buffer)) FieldCodecs.WriteValue(w, type, value);
        // A null dumped means the input should come back unchanged apart from spacing. The other
        // cases have one normal form: a rotation of -90 returns as 270, "#FF0000" becomes four
        // numbers, 1.23456789 is rounded to 1.234568, and a bare "Holder/Item" gains its
        // ":Settings" suffix.
        Assert.Equal(Compact(dumped ?? json), Encoding.UTF8.GetString(buffer.ToArray()));
    }

    /// <summary>
    /// Follows one unsupported field, a Func&lt;bool&gt;, through loading, schema and dump. All
    /// three must name the type as "Func&lt;Boolean&gt;", with the runtime name in place of the C#
    /// keyword.
    /// </summary>
    [Fact]
    public void A_field_type_with_no_codec_is_named_by_the_binder_the_schema_and_the_dump()
    {
        using var content = new HeadlessRun();
        content.Write("scenes/s.scene.json", """{ "entities": [ { "name": "A", "components": [ { "type": "Hooked", "check": "x" } ] } ] }""");
        content.Write("scenes/ok.scene.json", """{ "entities": [ { "name": "A", "components": [ { "type": "Hooked" } ] } ] }""");
        Engine engine = content.Engine;

        ContentProblem p = Assert.Single(SceneLoader.LoadSceneFile(engine, "scenes/s.scene.json", out _));
        Assert.Equal(("$.entities[0].components[0].check", "no codec for Func<Boolean>: files cannot set it and the dump cannot show it"), (p.JsonPath, p.Reason));

        string schema = Path.Combine(content.ContentDirectory, "scene.schema.json");
        SchemaWriter.Write(schema);
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(schema));
        JsonElement check = doc.RootElement.GetProperty("definitions").GetProperty("Hooked").GetProperty("properties").GetProperty("check");
        Assert.Equal(JsonValueKind.Object, check.GetProperty("not").ValueKind);   // nothing a file writes fits
        Assert.Contains("Func<Boolean>", check.GetProperty("description").GetString());

        // The field is a problem only when a file tries to set it. A Hooked that leaves check out
        // loads cleanly, and the dump then explains the gap in place of a value.
        Assert.Empty(SceneLoader.LoadSceneFile(engine, "scenes/ok.scene.json", out _));
        JsonElement fields = Dump(engine, content).GetProperty("entities")[0].GetProperty("components")[0].GetProperty("fields");
        Assert.Contains("no codec for Func<Boolean>", fields.GetProperty("check").GetString());
    }

    /// <summary>
    /// Writes the dump to state.json in the content folder and returns its parsed root. The
    /// JsonDocument is deliberately left undisposed, because the returned element reads from its
    /// memory and would throw once the document was disposed.
    /// </summary>
    private static JsonElement Dump(Engine engine, HeadlessRun content)
    {
        string path = Path.Combine(content.ContentDirectory, "state.json");
        StateDump.Write(engine, [], path);
        return JsonDocument.Parse(File.ReadAllText(path)).RootElement;
    }

    /// <summary>
    /// Reparses and reprints without whitespace. The default encoder escapes non-ASCII text just as
    /// Utf8JsonWriter does by default, so the Chinese string case compares equal. Parsing the JSON
    /// literal null gives a null node, hence the "null" fallback.
    /// </summary>
    private static string Compact(string json) =>
        JsonNode.Parse(json)?.ToJsonString(new JsonSerializerOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.Default }) ?? "null";
}

/// <summary>Settings, nested data and private state of the kinds a designer or a test looks for in a dump.</summary>
public sealed class Gauge : Component
{
    public Color tint = Color.White;
    public Spot spot;
    public Settings.Mode mode;
    public Probe? partner;
    /// <summary>
    /// Private, yet settable from a file and listed in the schema because of [Setting].
    /// </summary>
    [Setting] private int hits;
    [Dumped] private int updates;
    /// <summary>
    /// Carries no attribute, so it must be missing from both dump and schema.
    /// </summary>
    private int hidden;

    [Dumped] private float Charge => 0.4f;

    [Dumped] private int Broken => throw new InvalidOperationException("not wired");

    public int Total => hits + updates + hidden;

    public override void OnUpdate() => updates++;

    public struct Spot
    {
        public Vector3 offset;
        public string label;
    }
}

/// <summary>A designer field of a type no codec reads.</summary>
public sealed class Hooked : Component
{
    /// <summary>
    /// Stays null unless code assigns it.
    /// </summary>
    public Func<bool>? check;
}
