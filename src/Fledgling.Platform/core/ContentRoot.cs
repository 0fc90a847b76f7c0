namespace Fledgling.Platform.Core;

/// <summary>
/// The folder designer data is read from. Paths inside are relative, with '/' separators; a path that would
/// leave the folder is refused.
/// </summary>
public sealed class ContentRoot
{
    public const string EnvironmentVariable = "FLEDGLING_CONTENT";

    public ContentRoot(string directory) => Directory = System.IO.Path.GetFullPath(directory);

    /// <summary>Absolute path of the content folder.</summary>
    public string Directory { get; }

    /// <summary>
    /// Finds the content folder: the explicit one, then $FLEDGLING_CONTENT, then the checkout's "content" when the
    /// executable was built inside one (so a designer's edit counts at once and messages name the file they
    /// edited, not the build's copy), then "content" beside the executable, then "content" under the working
    /// directory or one of its parents.
    /// </summary>
    public static ContentRoot Locate(string? explicitDirectory) =>
        Locate(explicitDirectory, Environment.GetEnvironmentVariable(EnvironmentVariable), AppContext.BaseDirectory, System.IO.Directory.GetCurrentDirectory());

    internal static ContentRoot Locate(string? explicitDirectory, string? fromEnvironment, string executableDirectory, string workingDirectory)
    {
        if (!string.IsNullOrEmpty(explicitDirectory)) return new ContentRoot(explicitDirectory);
        if (!string.IsNullOrEmpty(fromEnvironment)) return new ContentRoot(fromEnvironment);
        string executable = System.IO.Path.TrimEndingDirectorySeparator(executableDirectory);
        if (FindAbove(System.IO.Path.GetDirectoryName(executable)) is { } checkout) return new ContentRoot(checkout);
        string beside = System.IO.Path.Combine(executable, "content");
        if (System.IO.Directory.Exists(beside)) return new ContentRoot(beside);
        return new ContentRoot(FindAbove(workingDirectory) ?? beside);
    }

    /// <summary>The first "content" folder with scenes in it at or above a directory, or null.</summary>
    private static string? FindAbove(string? start)
    {
        for (string? dir = start; dir != null; dir = System.IO.Path.GetDirectoryName(dir))
        {
            string candidate = System.IO.Path.Combine(dir, "content");
            if (System.IO.Directory.Exists(System.IO.Path.Combine(candidate, "scenes"))) return candidate;
        }
        return null;
    }

    /// <summary>
    /// Absolute file path for a content-relative path, or null when the path is empty, rooted or leaves
    /// the content folder ("../", absolute paths, drive letters).
    /// </summary>
    public string? Resolve(string relativePath)
    {
        if (string.IsNullOrWhiteSpace(relativePath) || relativePath.IndexOf('\0') >= 0) return null;
        string normalized = relativePath.Replace('\\', '/');
        if (normalized.StartsWith('/') || System.IO.Path.IsPathRooted(normalized) || normalized.Contains(':')) return null;
        string full = System.IO.Path.GetFullPath(System.IO.Path.Combine(Directory, normalized));
        string root = Directory.EndsWith(System.IO.Path.DirectorySeparatorChar) ? Directory : Directory + System.IO.Path.DirectorySeparatorChar;
        return full.StartsWith(root, StringComparison.Ordinal) ? full : null;
    }

    public bool Exists(string relativePath) => Resolve(relativePath) is { } full && File.Exists(full);

    /// <summary>Content-relative form of an absolute path inside the folder (for messages).</summary>
    public string Relative(string absolutePath) => System.IO.Path.GetRelativePath(Directory, absolutePath).Replace('\\', '/');
}
