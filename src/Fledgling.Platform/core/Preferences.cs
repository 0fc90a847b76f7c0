using System.Text.Json;
using System.Text.Json.Nodes;

namespace Fledgling.Platform.Core;

/// <summary>
/// Integer and text values by key, kept in one JSON file. Keys are data: they never become file names.
/// Every write replaces the file atomically (temporary file, flush to disk, rename). A corrupt file is kept
/// aside as "prefs.json.bad", a warning is logged and the defaults are used.
/// </summary>
public sealed class Preferences
{
    private readonly Dictionary<string, JsonNode> values = new(StringComparer.Ordinal);
    private readonly string path;

    public Preferences(string filePath)
    {
        path = filePath;
        Load();
    }

    /// <summary>The default file: $XDG_CONFIG_HOME/fledgling/prefs.json (or ~/.config/fledgling/prefs.json).</summary>
    public static string DefaultPath()
    {
        string? config = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        if (string.IsNullOrEmpty(config))
        {
            config = System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        }
        return System.IO.Path.Combine(config, "fledgling", "prefs.json");
    }

    public string FilePath => path;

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

    private void Load()
    {
        if (!File.Exists(path)) return;
        try
        {
            JsonNode? root = JsonNode.Parse(File.ReadAllText(path));
            if (root is not JsonObject obj) throw new JsonException("the top level is not an object");
            foreach (var (key, value) in obj)
            {
                if (value != null) values[key] = value.DeepClone();
            }
        }
        catch (Exception e) when (e is JsonException or IOException or InvalidOperationException)
        {
            values.Clear();
            string bad = path + ".bad";
            try { File.Move(path, bad, overwrite: true); }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException) { }
            Log.Warning($"preferences file '{path}' is unreadable ({e.Message}); kept as '{bad}', using defaults");
        }
    }

    private void Save()
    {
        var obj = new JsonObject();
        foreach (var (key, value) in values) obj[key] = value.DeepClone();
        string text = obj.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
            string temp = path + ".tmp";
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            using (var writer = new StreamWriter(stream))
            {
                writer.Write(text);
                writer.Flush();
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"preferences could not be saved to '{path}': {e.Message}");
        }
    }
}
