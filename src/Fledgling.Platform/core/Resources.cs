namespace Fledgling.Platform.Core;

/// <summary>An asset loaded from content by path. Loaders are registered per type.</summary>
public interface IAsset
{
    /// <summary>Content-relative path the asset came from ("" for assets made in code).</summary>
    string AssetPath { get; set; }
}

/// <summary>
/// Loads assets by content-relative path and caches them, so two references to one path are the same asset.
/// A missing file, a path outside content or a failed load gives null and one warning.
/// </summary>
public sealed class Resources
{
    private static readonly Dictionary<Type, Func<ContentRoot, string, IAsset?>> loaders = new();
    private readonly Dictionary<(Type, string), IAsset?> cache = new();

    public Resources(ContentRoot content) => Content = content;

    public ContentRoot Content { get; }

    /// <summary>Registers how assets of type T are read from a file (absolute path in, asset or null out).</summary>
    public static void RegisterLoader<T>(Func<ContentRoot, string, T?> load) where T : class, IAsset
    {
        lock (loaders) loaders[typeof(T)] = (root, path) => load(root, path);
    }

    public static bool CanLoad(Type type)
    {
        lock (loaders) return FindLoader(type) != null;
    }

    public T? Load<T>(string path) where T : class, IAsset => Load(typeof(T), path) as T;

    public IAsset? Load(Type type, string path)
    {
        if (cache.TryGetValue((type, path), out IAsset? cached)) return cached;
        IAsset? asset = null;
        string? full = Content.Resolve(path);
        Func<ContentRoot, string, IAsset?>? loader;
        lock (loaders) loader = FindLoader(type);
        if (full == null)
        {
            Log.Warning($"resource '{path}' refused: not a path inside the content folder");
        }
        else if (loader == null)
        {
            Log.Warning($"resource '{path}': no loader for {type.Name}");
        }
        else
        {
            try
            {
                asset = loader(Content, full);
                if (asset != null) asset.AssetPath = path;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or InvalidDataException)
            {
                Log.Warning($"resource '{path}' could not be loaded: {e.Message}");
            }
            if (asset == null && File.Exists(full)) Log.Warning($"resource '{path}' is not a {type.Name}");
            else if (asset == null) Log.Warning($"resource '{path}' not found");
        }
        cache[(type, path)] = asset;
        return asset;
    }

    private static Func<ContentRoot, string, IAsset?>? FindLoader(Type type)
    {
        for (Type? t = type; t != null; t = t.BaseType)
        {
            if (loaders.TryGetValue(t, out var loader)) return loader;
        }
        return null;
    }
}
