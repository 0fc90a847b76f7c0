using Fledgling.Platform.Core;

namespace Fledgling.Platform.Scenes;

/// <summary>
/// One kind of content file, told apart by the end of its path (".material.json", "settings/input.json"):
/// the asset type it produces (null for files that are only checked, like scenes) and the function that reads it.
/// </summary>
public sealed class ContentKind
{
    internal ContentKind(string suffix, Type? assetType, Func<AssetFile, IAsset?> read)
    {
        Suffix = suffix;
        AssetType = assetType;
        Read = read;
    }

    /// <summary>The end of the content path; one starting with '.' matches any file name, others a whole path or folder-bounded tail.</summary>
    public string Suffix { get; }

    /// <summary>What loading a file of this kind gives; null for files that are checked but never loaded as assets.</summary>
    public Type? AssetType { get; }

    /// <summary>Reads one file: the asset (or null), its problems in the file. May throw; the caller reports the exception against the file.</summary>
    internal Func<AssetFile, IAsset?> Read { get; }

    /// <summary>"Material", or "scene file" style text for checked-only kinds.</summary>
    public string Name => AssetType?.Name ?? $"'{Suffix}' file";

    public bool Matches(string contentPath)
    {
        if (!contentPath.EndsWith(Suffix, StringComparison.OrdinalIgnoreCase)) return false;
        if (Suffix.StartsWith('.')) return contentPath.Length > Suffix.Length && contentPath[^(Suffix.Length + 1)] != '/';
        return contentPath.Length == Suffix.Length || contentPath[^(Suffix.Length + 1)] == '/';
    }
}
