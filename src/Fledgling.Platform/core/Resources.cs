using Fledgling.Platform.Scenes;

namespace Fledgling.Platform.Core;

/// <summary>An asset loaded from content by path; its kind (<see cref="ContentKinds"/>) decides how it is read.</summary>
public interface IAsset
{
    /// <summary>Content-relative path the asset came from ("" for assets made in code).</summary>
    string AssetPath { get; set; }
}

/// <summary>
/// The engine's content reader: loads each content file once, as the kind its name gives, and caches it by
/// path, so every reference to one file (from scenes, materials, controllers or code, as any type it is) is
/// the same object. A missing file, a path outside content, a broken file or a file of another kind gives null
/// and one warning naming the file, the JSON path and the reason.
/// </summary>
public sealed class Resources
{
    private readonly Dictionary<string, Entry> cache = new(StringComparer.Ordinal);
    // files read without the cache (scene and template files, read anew at every build)
    private readonly HashSet<string> usedUncached = new(StringComparer.Ordinal);

    public Resources(ContentRoot content) => Content = content;

    public ContentRoot Content { get; }

    public T? Load<T>(string path) where T : class, IAsset => Load(typeof(T), path) as T;

    /// <summary>The asset at path if it is a <paramref name="type"/>; otherwise null and one warning.</summary>
    public IAsset? Load(Type type, string path)
    {
        IAsset? asset = Load(type, path, out string? reason);
        if (reason != null) Log.Warning($"resource {reason}");
        return asset;
    }

    /// <summary>
    /// The asset at path if it is a <paramref name="type"/>, logging nothing. <paramref name="reason"/> is
    /// why it is null ("materials/m.material.json: $.colors._Color: expected 3 or 4 numbers"), or a problem of a
    /// file that still loaded; a file's own problems are given on its first load only.
    /// </summary>
    public IAsset? Load(Type type, string path, out string? reason)
    {
        string? full = Content.Resolve(path);
        if (full == null)
        {
            reason = $"'{path}': not a path inside the content folder";
            return null;
        }
        string key = Content.Relative(full);
        bool first = !cache.TryGetValue(key, out Entry? entry);
        if (first)
        {
            // a file that names itself, directly or through others, finds this entry while it is read
            cache[key] = new Entry(null, null, [new ContentProblem(key, "$", "refers to itself")]);
            entry = Read(key, full);
            cache[key] = entry;
        }
        reason = first && entry!.Problems.Count > 0 ? Describe(entry.Problems) : null;
        if (entry!.Asset == null)
        {
            reason ??= entry.Problems.Count > 0 ? Describe(entry.Problems) : $"'{key}' is a {entry.Kind!.Name}, not an asset";
            return null;
        }
        if (type.IsInstanceOfType(entry.Asset)) return entry.Asset;
        reason = $"'{key}' is a {entry.Kind!.Name}, not a {type.Name}";
        return null;
    }

    /// <summary>Every problem of the file at a content path, reading it unless it has been read already (for content checks).</summary>
    public IReadOnlyList<ContentProblem> Check(string path)
    {
        Load(typeof(IAsset), path, out string? reason);
        string? full = Content.Resolve(path);
        if (full == null) return [new ContentProblem(path, "$", reason ?? "not a path inside the content folder")];
        return cache[Content.Relative(full)].Problems;
    }

    /// <summary>True when the file at a content path has been read, into the cache or as noted with <see cref="NoteUsed"/> (the run uses it).</summary>
    public bool IsLoaded(string path) => Content.Resolve(path) is { } full && (cache.ContainsKey(Content.Relative(full)) || usedUncached.Contains(Content.Relative(full)));

    /// <summary>Notes a file read without the cache (a scene or template file), so <see cref="IsLoaded"/> knows it.</summary>
    public void NoteUsed(string path)
    {
        if (Content.Resolve(path) is { } full) usedUncached.Add(Content.Relative(full));
    }

    /// <summary>Forgets a file read before, so the next load reads it from disk again (an edited file).</summary>
    public void Forget(string path)
    {
        if (Content.Resolve(path) is { } full) cache.Remove(Content.Relative(full));
    }

    /// <summary>
    /// Reads the file at a content path from disk again without caching the result: a fresh asset (null with
    /// <paramref name="problems"/> when broken) whose own references come from the cache as usual.
    /// </summary>
    public IAsset? ReadAgain(string path, out IReadOnlyList<ContentProblem> problems)
    {
        string? full = Content.Resolve(path);
        if (full == null)
        {
            problems = [new ContentProblem(path, "$", "not a path inside the content folder")];
            return null;
        }
        Entry entry = Read(Content.Relative(full), full);
        problems = entry.Problems;
        return entry.Asset;
    }

    private Entry Read(string key, string full)
    {
        ContentKind? kind = ContentKinds.Find(key);
        if (kind == null) return new Entry(null, null, [new ContentProblem(key, "$", "no content kind reads files like this")]);
        if (Content.FindFile(key, out string missing) == null) return new Entry(null, kind, [new ContentProblem(key, "$", missing)]);
        var file = new AssetFile(this, key, full);
        IAsset? asset = null;
        try
        {
            asset = kind.Read(file);
        }
        catch (ContentException e)
        {
            file.Problem(e.JsonPath, e.Message);
        }
        catch (Exception e) when (e is InvalidDataException or FormatException)
        {
            // binary formats (images, sounds) say what is wrong with the whole file
            file.Problem("$", e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            file.Problem("$", $"cannot be read: {e.Message}");
        }
        catch (Exception e)
        {
            // content is not trusted: whatever one file does wrong is that file's problem, never a crash
            file.Problem("$", $"unexpected failure: {e.GetType().Name}: {e.Message}");
        }
        if (asset != null) asset.AssetPath = key;
        else if (kind.AssetType != null && file.Problems.Count == 0) file.Problem("$", $"could not be read as a {kind.Name}");
        return new Entry(asset, kind, file.Problems.ToArray());
    }

    private static string Describe(IReadOnlyList<ContentProblem> problems) =>
        problems.Count == 1 ? problems[0].ToString() : $"{problems[0]} (and {problems.Count - 1} more problem(s); run --validate)";

    private sealed record Entry(IAsset? Asset, ContentKind? Kind, IReadOnlyList<ContentProblem> Problems);
}
