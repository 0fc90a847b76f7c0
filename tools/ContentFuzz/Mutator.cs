/*
 * Produces one damaged version of a content file and a note that says where and how. Apply is the
 * entry point: byte-level mutations work on the raw bytes and return early, while the others parse
 * the file, list the places in the tree as slots, change one of them and serialise the result.
 * Text that the tree cannot represent travels as a placeholder string plus an entry in a
 * dictionary, and Write swaps it in at the end. Each choice draws from the caller's Random, so
 * adding, removing or reordering a draw changes what an existing seed produces.
 */
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Fledgling.Platform.Scenes;

namespace Fledgling.Tools.ContentFuzz;

/// <summary>
/// Damages one content file's bytes in one way, chosen by a seeded random source: the same source and input
/// give the same output. JSON mutations edit the parsed tree and write it back; what a tree cannot hold (a
/// number beyond double range, a key twice, nesting past the reader's depth) is spliced in as raw text.
/// </summary>
public static class Mutator
{
    /// <summary>
    /// Start of the placeholder strings that RawNode puts in the tree and Write later replaces.
    /// Content that held the same string as a token would be replaced too.
    /// </summary>
    private const string RawToken = "__fuzz_raw_";

    /// <summary>
    /// Kept as text and spliced in unparsed, so that a value such as 1e400 or -0.0 reaches the file
    /// exactly as spelled here.
    /// </summary>
    private static readonly string[] HugeNumbers =
        ["1e39", "-1e39", "3.5e38", "1e308", "-1e308", "1e400", "2147483648", "-2147483649", "9223372036854775808", "1e-46", "-0.0", "123456789012345678901234567890", "1e9", "-1"];

    /// <summary>
    /// Only some of these are also in ExistsOutside. The rest, such as ".." or "/dev/zero", still
    /// serve as damage but do not set mustBeRefused.
    /// </summary>
    private static readonly string[] OutsidePaths =
        ["../outside.json", "/etc/passwd", "../../../../../etc/hostname", "scenes/../../outside.json", "/dev/zero", "..", "/", ""];

    /// <summary>The mutations that apply to a file: all of them for JSON, the byte-level ones otherwise.</summary>
    public static Mutation[] Applicable(bool json) => json ? Enum.GetValues<Mutation>() : [Mutation.ByteFlip, Mutation.Truncate, Mutation.LinkOutside];

    /// <summary>
    /// The damaged bytes and a short note of what was done. LinkOutside is done by the caller (it is not about
    /// bytes). mustBeRefused is set when an asset reference now names a file that exists outside content/, so
    /// validation has to report something.
    /// </summary>
    public static (byte[] Bytes, string Note) Apply(Mutation mutation, byte[] original, Random random, out bool mustBeRefused)
    {
        mustBeRefused = false;
        // These cases return before the parse below, so they also work on files that are not JSON
        // and on empty ones.
        switch (mutation)
        {
            case Mutation.ByteFlip: return FlipBytes(original, random);
            case Mutation.Truncate:
                // Next excludes its upper bound, so a file that is not empty loses at least one
                // byte: 10 bytes are cut to between 0 and 9. The empty case keeps 0 without
                // drawing from random.
                int keep = original.Length == 0 ? 0 : random.Next(original.Length);
                return (original[..keep], $"cut to {keep} of {original.Length} bytes");
            case Mutation.BadUtf8: return BadUtf8(original, random);
        }
        // From here on the input has to parse with the scene loader's own options; if it does not,
        // the exception goes to the caller.
        JsonNode root = JsonNode.Parse(original, documentOptions: SceneLoader.JsonOptions)!;
        var raw = new Dictionary<string, string>(StringComparer.Ordinal);
        var slots = new List<Slot>();
        // The root goes in first, so slots[0] is the whole document and the other slots are places
        // below it.
        Collect(new Slot(null, null, -1, root), slots);
        var nodes = slots.Select(x => x.Node).ToList();
        string note;
        (JsonObject Obj, string Key, string Raw)? duplicate = null;
        switch (mutation)
        {
            case Mutation.WrongType:
            {
                Slot target = slots[random.Next(slots.Count)];
                JsonNode? replacement = WrongTypeFor(target.Node, random);
                note = $"{target.Path}: {Kind(target.Node)} -> {Kind(replacement)}";
                root = Replace(root, target, replacement, raw);
                break;
            }
            case Mutation.Null:
            {
                // Starts at index 1 to leave the root out, since nulling the whole document would
                // hide the more telling case of one null field. The root is taken only when it is
                // the sole slot.
                Slot target = slots[slots.Count > 1 ? random.Next(1, slots.Count) : 0];
                note = $"{target.Path}: null";
                root = Replace(root, target, null, raw);
                break;
            }
            case Mutation.DeepNesting:
            {
                Slot target = slots[random.Next(slots.Count)];
                // 63 and 65 lie on either side of 64, the default depth limit of System.Text.Json;
                // the levels above the target come on top of them. The larger depths go far past
                // that limit.
                int depth = random.Next(4) switch { 0 => 63, 1 => 65, 2 => 1000, _ => 100_000 };
                bool arrays = random.Next(2) == 0;
                // At depth 3 this gives [[[]]] or {"a":{"a":{"a":1}}}. It is built as text because
                // a tree this deep could not be written back by the recursive writer.
                string nested = arrays ? new string('[', depth) + new string(']', depth) : string.Concat(Enumerable.Repeat("{\"a\":", depth)) + "1" + new string('}', depth);
                note = $"{target.Path}: nested {depth} deep ({(arrays ? "arrays" : "objects")})";
                root = Replace(root, target, RawNode(raw, nested), raw);
                break;
            }
            case Mutation.HugeNumber:
            {
                var numbers = slots.Where(x => x.Node is JsonValue v && v.GetValueKind() == JsonValueKind.Number).ToList();
                // A file without numbers still gets a case: the number then replaces any slot,
                // whatever its type.
                Slot target = numbers.Count > 0 ? numbers[random.Next(numbers.Count)] : slots[random.Next(slots.Count)];
                string number = HugeNumbers[random.Next(HugeNumbers.Length)];
                note = $"{target.Path}: {number}";
                root = Replace(root, target, RawNode(raw, number), raw);
                break;
            }
            case Mutation.DuplicateKey:
            {
                var objects = nodes.OfType<JsonObject>().Where(o => o.Count > 0).ToList();
                // With no property to repeat, the case falls back to WrongType. The note then
                // describes a type change although the case is still filed under DuplicateKey; the
                // other fallbacks below behave the same way.
                if (objects.Count == 0) goto case Mutation.WrongType;
                JsonObject obj = objects[random.Next(objects.Count)];
                string key = obj.ElementAt(random.Next(obj.Count)).Key;
                // the second copy differs, so which one wins matters
                JsonNode? second = random.Next(2) == 0 ? obj[key]?.DeepClone() : WrongTypeFor(obj[key], random);
                // A JsonObject holds a key once, so the second value is turned into text here and
                // WriteNode emits it after the first. Half the time it is a clone of the first
                // value, otherwise a value of another type.
                duplicate = (obj, key, Write(second, raw));
                note = $"{obj.GetPath()}: key '{key}' twice";
                break;
            }
            case Mutation.UnknownField:
            {
                var objects = nodes.OfType<JsonObject>().ToList();
                if (objects.Count == 0) goto case Mutation.WrongType;
                JsonObject obj = objects[random.Next(objects.Count)];
                // The second choice differs from an existing field only in case, such as "NAME"
                // beside "name", which shows whether names are matched case-sensitively. The last
                // choice is an empty key.
                string key = random.Next(3) switch { 0 => "fuzzUnknown", 1 => obj.Count > 0 ? obj.ElementAt(0).Key.ToUpperInvariant() : "X", _ => "" };
                // Without the suffix, a key that is already there, such as one that was upper case
                // to begin with, would have its value overwritten instead of a field being added.
                if (obj.ContainsKey(key)) key += "_";
                obj[key] = random.Next(2) == 0 ? JsonValue.Create(1) : JsonValue.Create("x");
                note = $"{obj.GetPath()}: unknown field '{key}'";
                break;
            }
            case Mutation.DanglingReference:
            case Mutation.LeaveContent:
            {
                var strings = slots.Where(x => x.Node is JsonValue v && v.GetValueKind() == JsonValueKind.String).ToList();
                // Strings that look like references are preferred, because changing a plain label
                // would seldom test how references are resolved. Other strings are used only when
                // there are none.
                var pathLike = strings.Where(x => LooksLikePath(x.Node!.GetValue<string>())).ToList();
                var pool = pathLike.Count > 0 ? pathLike : strings;
                if (pool.Count == 0) goto case Mutation.WrongType;
                Slot target = pool[random.Next(pool.Count)];
                string old = target.Node!.GetValue<string>();
                string value = mutation == Mutation.LeaveContent ? OutsidePaths[random.Next(OutsidePaths.Length)] : Dangling(old, random);
                // All three conditions are needed: the old value had an asset extension, and the
                // new one names a file known to exist. "textures/a.png" changed to "/etc/passwd"
                // sets the flag; changed to "/dev/zero", or starting from a string with no such
                // extension, it stays false.
                mustBeRefused = mutation == Mutation.LeaveContent && IsAssetPath(old) && ExistsOutside.Contains(value);
                note = $"{target.Path}: '{Short(old)}' -> '{value}'";
                root = Replace(root, target, JsonValue.Create(value), raw);
                break;
            }
            // LinkOutside ends up here, so the caller has to handle it without calling Apply.
            default: throw new ArgumentOutOfRangeException(nameof(mutation), mutation, "not a byte mutation");
        }
        string text = Write(root, raw, duplicate);
        return (Encoding.UTF8.GetBytes(text), note);
    }

    private static (byte[], string) FlipBytes(byte[] original, Random random)
    {
        // Works on a copy, so the caller's array stays as it was and can be used for further
        // cases.
        byte[] bytes = (byte[])original.Clone();
        if (bytes.Length == 0) return (bytes, "empty file, nothing to flip");
        // One to three flips, as the upper bound is excluded. Each one inverts a single bit:
        // flipping bit 0 of a quote, 0x22, gives 0x23, which is '#'.
        int flips = random.Next(1, 4);
        var at = new List<string>();
        for (int i = 0; i < flips; i++)
        {
            int index = random.Next(bytes.Length);
            bytes[index] ^= (byte)(1 << random.Next(8));
            at.Add(index.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        return (bytes, "bits flipped at " + string.Join(", ", at));
    }

    private static (byte[], string) BadUtf8(byte[] original, Random random)
    {
        // inside a string: after an opening quote
        var quotes = new List<int>();
        // Each quote byte counts, closing ones included, so the bad bytes land either inside a
        // string or just behind it.
        for (int i = 0; i < original.Length; i++)
        {
            if (original[i] == (byte)'"') quotes.Add(i);
        }
        // Without quotes any position will do. Length + 1 allows the very end, and also keeps the
        // range valid for an empty file.
        int at = quotes.Count > 0 ? quotes[random.Next(quotes.Count)] + 1 : random.Next(original.Length + 1);
        // Three different faults: a byte that never occurs in UTF-8, a lead byte without its
        // continuation, and the three-byte encoding of a surrogate.
        byte[] bad = random.Next(3) switch { 0 => [0xFF], 1 => [0xC3], _ => [0xED, 0xA0, 0x80] };
        return ([.. original[..at], .. bad, .. original[at..]], $"invalid UTF-8 at byte {at}");
    }

    /// <summary>A place in the tree: the root (no parent), a property of an object or an element of an array.</summary>
    private readonly record struct Slot(JsonNode? Parent, string? Key, int Index, JsonNode? Node)
    {
        /// <summary>
        /// Built from the parent because a JSON null is a null reference here and has no GetPath of
        /// its own. An example is $.items[2].name.
        /// </summary>
        public string Path => Parent == null ? "$" : Key != null ? $"{Parent.GetPath()}.{Key}" : $"{Parent.GetPath()}[{Index}]";
    }

    /// <summary>
    /// Adds a slot before those of its children, and adds null values as well, so that they can be
    /// picked as targets. Keeping the parent with the key or index is what lets Replace write to
    /// the place later.
    /// </summary>
    private static void Collect(Slot slot, List<Slot> into)
    {
        into.Add(slot);
        switch (slot.Node)
        {
            case JsonObject o:
                foreach (var (k, v) in o.ToList()) Collect(new Slot(o, k, -1, v), into);
                break;
            case JsonArray a:
                for (int i = 0; i < a.Count; i++) Collect(new Slot(a, null, i, a[i]), into);
                break;
        }
    }

    /// <summary>Puts replacement in the slot; returns the new root (the slot may be the root's).</summary>
    private static JsonNode Replace(JsonNode root, Slot slot, JsonNode? replacement, Dictionary<string, string> raw)
    {
        switch (slot.Parent)
        {
            // A null root could not be returned as a JsonNode, so the word null goes in as raw
            // text instead.
            case null: return replacement ?? RawNode(raw, "null");
            case JsonObject o:
                // A JsonNode can have only one parent, so the replacement must be a new node that
                // is not attached elsewhere.
                o[slot.Key!] = replacement;
                break;
            case JsonArray a:
                a[slot.Index] = replacement;
                break;
        }
        return root;
    }

    /// <summary>
    /// Picks a value whose JSON type differs from that of the node. Some candidates look like the
    /// right value in the wrong type, such as "1" for a number or "true" for a boolean, to catch
    /// lenient conversion. The nodes are created on each call, so the result can be attached to a
    /// tree straight away.
    /// </summary>
    private static JsonNode? WrongTypeFor(JsonNode? node, Random random)
    {
        JsonNode?[] others = node switch
        {
            JsonObject => [new JsonArray(), JsonValue.Create("text"), JsonValue.Create(0)],
            JsonArray => [new JsonObject(), JsonValue.Create("text"), JsonValue.Create(1)],
            JsonValue v when v.GetValueKind() == JsonValueKind.String => [JsonValue.Create(1), JsonValue.Create(false), new JsonArray(), new JsonObject()],
            JsonValue v when v.GetValueKind() == JsonValueKind.Number => [JsonValue.Create("1"), JsonValue.Create(true), new JsonArray(JsonValue.Create(1)), new JsonObject()],
            null => [JsonValue.Create(0), JsonValue.Create("")],
            _ => [JsonValue.Create("true"), JsonValue.Create(1), new JsonArray()],
        };
        return others[random.Next(others.Length)];
    }

    /// <summary>Outside paths that name a file the fuzzer makes sure exists (next to the content copy) or the system has.</summary>
    private static readonly HashSet<string> ExistsOutside = new(StringComparer.Ordinal) { "../outside.json", "/etc/passwd", "../../../../../etc/hostname", "scenes/../../outside.json" };

    /// <summary>
    /// Narrower than LooksLikePath: a string with a slash or colon but none of these extensions
    /// does not count. The comparison is case-sensitive.
    /// </summary>
    private static bool IsAssetPath(string s) => Path.GetExtension(s) is ".json" or ".png" or ".wav" or ".ogg" or ".obj" or ".fs" or ".vs" or ".gltf" or ".glb";

    private static bool LooksLikePath(string s) => s.Contains('/') || s.Contains(':') || s.EndsWith(".json", StringComparison.Ordinal);

    private static string Dangling(string old, Random random)
    {
        if (old.EndsWith(".json", StringComparison.Ordinal))
        {
            int slash = old.LastIndexOf('/');
            // Searches from the file name on, so a dot in a folder name is ignored and a double
            // extension survives: "scenes/level.scene.json" becomes
            // "scenes/missing-417.scene.json". Without a slash, slash is -1 and the search starts
            // at 0.
            int dot = old.IndexOf('.', slash + 1);
            return old[..(slash + 1)] + "missing-" + random.Next(1000) + (dot > slash ? old[dot..] : "");
        }
        int colon = old.IndexOf(':');
        // "Game:Door" becomes "Game:Door/Missing" or "Game:NoSuchType". Without a colon only the
        // first form is possible.
        return random.Next(2) == 0 || colon < 0 ? old + "/Missing" : old[..colon] + ":NoSuchType";
    }

    private static JsonNode RawNode(Dictionary<string, string> raw, string text)
    {
        // The count makes each token unique within one Apply call, provided entries are only ever
        // added to raw.
        string token = RawToken + raw.Count + "__";
        raw[token] = text;
        return JsonValue.Create(token);
    }

    private static string Write(JsonNode? node, Dictionary<string, string> raw, (JsonObject Obj, string Key, string Raw)? duplicate = null)
    {
        var buffer = new MemoryStream();
        // The relaxed encoder leaves characters such as '<' or accented letters unescaped, so the
        // rest of the file is not altered more than needed. Disposing the writer flushes it, which
        // has to happen before the buffer is read.
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, MaxDepth = 1000, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping, SkipValidation = true }))
        {
            WriteNode(w, node, duplicate, raw);
        }
        string text = Encoding.UTF8.GetString(buffer.ToArray());
        // The quotes are replaced along with the token, so "__fuzz_raw_0__" in the text turns into
        // a bare value such as 1e400 rather than a string.
        foreach (var (token, value) in raw) text = text.Replace("\"" + token + "\"", value, StringComparison.Ordinal);
        return text;
    }

    private static void WriteNode(Utf8JsonWriter w, JsonNode? node, (JsonObject Obj, string Key, string Raw)? duplicate, Dictionary<string, string> raw)
    {
        switch (node)
        {
            case null: w.WriteNullValue(); break;
            case JsonObject o:
                w.WriteStartObject();
                foreach (var (key, value) in o)
                {
                    w.WritePropertyName(key);
                    WriteNode(w, value, duplicate, raw);
                    // The object is compared by reference, so only the chosen one gets the second
                    // key, even if another has equal content. The copy comes right after the
                    // original property: {"a":1,"a":"text"}.
                    if (duplicate is { } d && d.Obj == o && d.Key == key)
                    {
                        w.WritePropertyName(key);
                        w.WriteRawValue(d.Raw, skipInputValidation: true);
                    }
                }
                w.WriteEndObject();
                break;
            case JsonArray a:
                w.WriteStartArray();
                foreach (JsonNode? v in a) WriteNode(w, v, duplicate, raw);
                w.WriteEndArray();
                break;
            default: node.WriteTo(w); break;
        }
    }

    /// <summary>
    /// Names a node's type for the notes. Booleans appear as "true" or "false", following
    /// JsonValueKind.
    /// </summary>
    private static string Kind(JsonNode? node) => node switch
    {
        null => "null",
        JsonObject => "object",
        JsonArray => "array",
        _ => node.GetValueKind().ToString().ToLowerInvariant(),
    };

    private static string Short(string s) => s.Length > 40 ? s[..40] + "…" : s;
}
