using System.Text.Json;
using System.Text.Json.Nodes;

namespace Fledgling.Platform.Core;

/// <summary>
/// Integer and text values by key, kept in one JSON file. Keys are data: they never become file names.
/// Every write replaces the file atomically (temporary file, flush to disk, rename). A corrupt file is kept
/// aside as "prefs.json.bad", a warning is logged and the defaults are used. Without a file the values live
/// in memory for the run only (an engine made by a test, a run that was given no preferences file).
/// </summary>
public sealed class Preferences
{
    /// <summary>Names the preferences file when no --prefs option is given.</summary>
    public const string EnvironmentVariable = "FLEDGLING_PREFS";

    private readonly Dictionary<string, JsonNode> values = new(StringComparer.Ordinal);
    private readonly string? path;

    /// <summary>Values read from and saved to filePath; null keeps them in memory only.</summary>
    public Preferences(string? filePath)
    {
        path = filePath;
        if (path != null) Load(path);
    }

    /// <summary>The file the values are saved to, or null when they live in memory only.</summary>
    public string? FilePath => path;

    public bool HasKey(string key) => values.ContainsKey(key);

    /// <summary>The stored integer, or fallback (0) when missing or not an integer.</summary>
    public int GetInt(string key, int fallback = 0) =>
        values.TryGetValue(key, out JsonNode? node) && node is JsonValue v && v.TryGetValue(out int i) ? i : fallback;

    /// <summary>The stored text, or fallback ("") when missing or not text.</summary>
    public string GetString(string key, string fallback = "") =>
        values.TryGetValue(key, out JsonNode? node) && node is JsonValue v && v.TryGetValue(out string? s) ? s : fallback;

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        values[key] = JsonValue.Create(value);
        Save();
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        values[key] = JsonValue.Create(value ?? "")!;
        Save();
    }

    public void DeleteKey(string key)
    {
        if (values.Remove(key)) Save();
    }

    public void DeleteAll()
    {
        values.Clear();
        Save();
    }

    private void Load(string file)
    {
        if (!File.Exists(file)) return;
        try
        {
            JsonNode? root = JsonNode.Parse(File.ReadAllText(file));
            if (root is not JsonObject obj) throw new JsonException("the top level is not an object");
            foreach (var (key, value) in obj)
            {
                if (value != null) values[key] = value.DeepClone();
            }
        }
        // a key given twice surfaces as an ArgumentException while the object is read
        catch (Exception e) when (e is JsonException or IOException or InvalidOperationException or ArgumentException)
        {
            values.Clear();
            string bad = file + ".bad";
            try { File.Move(file, bad, overwrite: true); }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException) { }
            Log.Warning($"preferences file '{file}' is unreadable ({e.Message}); kept as '{bad}', using defaults");
        }
    }

    /// <summary>The values as the file holds them (a bug report keeps the ones its scene started with).</summary>
    public string ToJson()
    {
        var obj = new JsonObject();
        foreach (var (key, value) in values) obj[key] = value.DeepClone();
        return obj.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }

    private void Save()
    {
        if (path is not { } file) return;
        string text = ToJson();
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(file)!);
            string temp = file + ".tmp";
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            using (var writer = new StreamWriter(stream))
            {
                writer.Write(text);
                writer.Flush();
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, file, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"preferences could not be saved to '{file}': {e.Message}");
        }
    }
}
