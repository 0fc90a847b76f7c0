/*
 * Creates a uniquely named folder under the system temp path, wraps it in a content root and
 * deletes it on Dispose. A static helper finds the repository's real content folder instead.
 */
using Fledgling.Platform.Core;

namespace Fledgling.Platform.Tests.Audio;

/// <summary>A throwaway content folder for files a test writes.</summary>
internal sealed class TempContent : IDisposable
{
    public TempContent()
    {
        Directory = Path.Combine(Path.GetTempPath(), "fledgling-tests-" + Guid.NewGuid().ToString("N"));
        // The Directory property hides the System.IO class of that name here, hence the full
        // qualification.
        System.IO.Directory.CreateDirectory(Directory);
        Root = new ContentRoot(Directory);
    }

    public string Directory { get; }

    public ContentRoot Root { get; }

    public string Write(string relativePath, string text) => Write(relativePath, System.Text.Encoding.UTF8.GetBytes(text));

    public string Write(string relativePath, byte[] bytes)
    {
        string full = Path.Combine(Directory, relativePath);
        // Lets callers write to nested paths such as sounds/a.wav without creating folders first.
        System.IO.Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
        return full;
    }

    /// <summary>The repository's own content folder (for checks over the committed assets).</summary>
    public static string RepositoryContent()
    {
        for (string? dir = AppContext.BaseDirectory; dir != null; dir = Path.GetDirectoryName(dir))
        {
            string candidate = Path.Combine(dir, "content");
            // Requiring a sounds subfolder skips other folders that happen to be called content on
            // the way up.
            if (System.IO.Directory.Exists(Path.Combine(candidate, "sounds"))) return candidate;
        }
        throw new DirectoryNotFoundException("no content folder above the test binaries");
    }

    public void Dispose()
    {
        // A failed delete with an IOException must not fail the test.
        try { System.IO.Directory.Delete(Directory, recursive: true); }
        catch (IOException) { }
    }
}
