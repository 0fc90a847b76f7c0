using System.Text;
using System.Text.Json;
using Fledgling.Platform.Core;

namespace Fledgling.Platform.Scenes;

/// <summary>
/// One content file being read by its kind's read function: where it is, the problems found so far, and the
/// cache that references inside it (a material's shader, a controller's clips) resolve through.
/// </summary>
public sealed class AssetFile
{
    private static readonly UTF8Encoding strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
    private readonly List<ContentProblem> problems = new();

    internal AssetFile(Resources resources, string path, string fullPath)
    {
        Resources = resources;
        Path = path;
        FullPath = fullPath;
    }

    /// <summary>Content-relative path, the file named in problems.</summary>
    public string Path { get; }

    public string FullPath { get; }

    public Resources Resources { get; }

    public ContentRoot Content => Resources.Content;

    public IReadOnlyList<ContentProblem> Problems => problems;

    public void Problem(string jsonPath, string reason) => problems.Add(new ContentProblem(Path, jsonPath, reason));

    public void AddProblems(IEnumerable<ContentProblem> found) => problems.AddRange(found);

    public byte[] ReadBytes() => File.ReadAllBytes(FullPath);

    /// <summary>The file as UTF-8 text (a leading byte-order mark dropped); bytes that are not UTF-8 stop the read.</summary>
    public string ReadText()
    {
        byte[] bytes = ReadBytes();
        ReadOnlySpan<byte> text = bytes.AsSpan();
        if (text.StartsWith("\uFEFF"u8)) text = text[3..];
        try { return strictUtf8.GetString(text); }
        catch (DecoderFallbackException e) { throw new ContentException("$", $"not valid UTF-8 text (byte {e.Index + (bytes.Length - text.Length)})"); }
    }

    /// <summary>
    /// The file as JSON (comments and trailing commas allowed). Bad syntax and a key given twice in one object
    /// stop the read with its place in the file.
    /// </summary>
    public JsonDocument ParseJson()
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(ReadText(), SceneLoader.JsonOptions); }
        catch (JsonException e)
        {
            string message = e.Message;
            int cut = message.IndexOf(" Path:", StringComparison.Ordinal);
            throw new ContentException($"line {e.LineNumber + 1}", $"not valid JSON: {(cut > 0 ? message[..cut] : message)}");
        }
        try
        {
            CheckDuplicateKeys(doc.RootElement, "$");
        }
        catch
        {
            doc.Dispose();
            throw;
        }
        return doc;
    }

    /// <summary>The asset at a content path named in this file, through the same cache; a failure stops the read with the inner reason.</summary>
    public T Require<T>(string assetPath, string jsonPath) where T : class, IAsset =>
        Resources.Load(typeof(T), assetPath, out string? reason) as T ?? throw new ContentException(jsonPath, reason ?? $"'{assetPath}' did not load");

    /// <summary>Like <see cref="Require{T}"/>, but a failure is a problem of this file and null, and the read goes on.</summary>
    public T? Reference<T>(string assetPath, string jsonPath) where T : class, IAsset
    {
        try { return Require<T>(assetPath, jsonPath); }
        catch (ContentException e)
        {
            Problem(e.JsonPath, e.Message);
            return null;
        }
    }

    private static void CheckDuplicateKeys(JsonElement e, string path)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                HashSet<string>? seen = null;
                foreach (JsonProperty p in e.EnumerateObject())
                {
                    string at = $"{path}.{p.Name}";
                    seen ??= new HashSet<string>(StringComparer.Ordinal);
                    if (!seen.Add(p.Name)) throw new ContentException(at, "key given twice");
                    CheckDuplicateKeys(p.Value, at);
                }
                break;
            case JsonValueKind.Array:
                int i = 0;
                foreach (JsonElement item in e.EnumerateArray()) CheckDuplicateKeys(item, $"{path}[{i++}]");
                break;
        }
    }
}
