namespace Fledgling.Platform.Core;

/// <summary>
/// The folder designer data is read from. Paths inside are relative, with '/' separators; a path that would
/// leave the folder is refused, also through a link (a linked file or folder counts where it really is).
/// </summary>
public sealed class ContentRoot
{
    public const string EnvironmentVariable = "FLEDGLING_CONTENT";

    private readonly string realDirectory;

    public ContentRoot(string directory)
    {
        Directory = System.IO.Path.GetFullPath(directory);
        // the folder itself may be a link (a checkout's content linked elsewhere): what lies in it is inside
        realDirectory = RealPath(Directory) ?? Directory;
    }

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
        if (!IsUnder(full, Directory)) return null;
        // a link inside the folder may lead out of it: the path must stay inside once links are followed
        return RealPath(full) is { } real && IsUnder(real, realDirectory) ? full : null;
    }

    public bool Exists(string relativePath) => FindFile(relativePath, out _) != null;

    /// <summary>
    /// Absolute path of a file that may be read: inside the folder, present, and a regular file with content.
    /// Otherwise null, and <paramref name="reason"/> says why. A pipe or a device reads as empty here, so
    /// nothing ever waits on one.
    /// </summary>
    public string? FindFile(string relativePath, out string reason)
    {
        string? full = Resolve(relativePath);
        if (full == null)
        {
            reason = "not a path inside the content folder";
            return null;
        }
        var info = new FileInfo(full);
        if (!info.Exists)
        {
            reason = "file not found";
            return null;
        }
        if (info.Length == 0)
        {
            reason = "the file is empty (or not a regular file)";
            return null;
        }
        reason = "";
        return full;
    }

    /// <summary>
    /// Content-relative paths of every file in the folder (or in one of its subfolders), in ordinal order.
    /// Linked folders are not walked into, so a link cannot pull outside files in or loop; linked files are
    /// listed, and reading one is refused by <see cref="Resolve"/> when it leads outside.
    /// </summary>
    public List<string> ListFiles(string subfolder = "")
    {
        var found = new List<string>();
        string start = subfolder.Length == 0 ? Directory : System.IO.Path.Combine(Directory, subfolder);
        if (System.IO.Directory.Exists(start)) Walk(new DirectoryInfo(start), found);
        found.Sort(StringComparer.Ordinal);
        return found;
    }

    private void Walk(DirectoryInfo folder, List<string> found)
    {
        foreach (FileSystemInfo entry in folder.EnumerateFileSystemInfos())
        {
            if (entry is DirectoryInfo sub)
            {
                if (sub.LinkTarget == null) Walk(sub, found);
            }
            else found.Add(Relative(entry.FullName));
        }
    }

    private static bool IsUnder(string path, string root)
    {
        string prefix = root.EndsWith(System.IO.Path.DirectorySeparatorChar) ? root : root + System.IO.Path.DirectorySeparatorChar;
        return path.StartsWith(prefix, StringComparison.Ordinal) || path == root;
    }

    /// <summary>The path with every link along it followed, or null when a link cannot be followed (a loop).</summary>
    private static string? RealPath(string full)
    {
        string? root = System.IO.Path.GetPathRoot(full);
        if (root == null) return null;
        string current = root;
        try
        {
            foreach (string part in full[root.Length..].Split(System.IO.Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries))
            {
                string next = System.IO.Path.Combine(current, part);
                FileSystemInfo info = System.IO.Directory.Exists(next) ? new DirectoryInfo(next) : new FileInfo(next);
                if (info.LinkTarget != null) next = info.ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? next;
                current = next;
            }
        }
        catch (IOException)
        {
            return null;
        }
        return current;
    }

    /// <summary>Content-relative form of an absolute path inside the folder (for messages).</summary>
    public string Relative(string absolutePath) => System.IO.Path.GetRelativePath(Directory, absolutePath).Replace('\\', '/');
}
