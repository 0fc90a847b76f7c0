/*
 * Creates a uniquely named folder under the system temp path with an empty scenes subfolder, opens
 * a ContentRoot on it, and deletes the whole tree on Dispose.
 */
using Fledgling.Platform.Core;

namespace Fledgling.Platform.Tests.TestSupport;

/// <summary>A throwaway content folder for file tests.</summary>
public sealed class TempContent : IDisposable
{
    public TempContent()
    {
        Directory = Path.Combine(Path.GetTempPath(), "fledgling-test-" + Guid.NewGuid().ToString("N"));
        System.IO.Directory.CreateDirectory(Path.Combine(Directory, "scenes"));
        Root = new ContentRoot(Directory);
    }

    public string Directory { get; }

    public ContentRoot Root { get; }

    /// <summary>
    /// Creates missing parent folders, overwrites an existing file and returns the full path.
    /// </summary>
    public string Write(string relativePath, string text)
    {
        string full = Path.Combine(Directory, relativePath);
        System.IO.Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
        return full;
    }

    public void Dispose()
    {
        // An IOException, such as a file still open, leaves the folder behind instead of failing
        // the test.
        try { System.IO.Directory.Delete(Directory, recursive: true); }
        catch (IOException) { }
    }
}
