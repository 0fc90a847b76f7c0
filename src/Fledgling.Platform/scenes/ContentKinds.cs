using Fledgling.Platform.Core;

namespace Fledgling.Platform.Scenes;

/// <summary>
/// Every kind of content file the engine and the game know, by the end of its path. Loading an asset
/// (<see cref="Resources"/>) and checking content (<see cref="ContentValidator"/>) both read files through
/// the kind registered here, so a file that loads is a file that validates. A new kind is one call.
/// </summary>
public static class ContentKinds
{
    private static readonly List<ContentKind> kinds = new();

    /// <summary>Files ending with suffix load as T: read gives the asset, or null with problems added to the file.</summary>
    public static void Register<T>(string suffix, Func<AssetFile, T?> read) where T : class, IAsset =>
        Add(new ContentKind(suffix, typeof(T), read));

    /// <summary>Files ending with suffix are checked by check (problems go to the file) and never loaded as assets.</summary>
    public static void Register(string suffix, Action<AssetFile> check) =>
        Add(new ContentKind(suffix, null, file =>
        {
            check(file);
            return null;
        }));

    /// <summary>The kind of a content path: the registered suffix that matches, the longest when several do; null for none.</summary>
    public static ContentKind? Find(string contentPath)
    {
        lock (kinds)
        {
            ContentKind? best = null;
            foreach (ContentKind k in kinds)
            {
                if (k.Matches(contentPath) && (best == null || k.Suffix.Length > best.Suffix.Length)) best = k;
            }
            return best;
        }
    }

    private static void Add(ContentKind kind)
    {
        ArgumentException.ThrowIfNullOrEmpty(kind.Suffix);
        lock (kinds)
        {
            // registering a suffix again replaces it, so a module initializer that runs twice is harmless
            kinds.RemoveAll(k => string.Equals(k.Suffix, kind.Suffix, StringComparison.OrdinalIgnoreCase));
            kinds.Add(kind);
        }
    }
}
