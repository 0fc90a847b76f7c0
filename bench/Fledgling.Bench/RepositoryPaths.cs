namespace Fledgling.Bench;

/// <summary>Where the checkout's files are, found from the bench's own folder upwards (the folder holding Fledgling.slnx).</summary>
public static class RepositoryPaths
{
    public static string Root
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "Fledgling.slnx"))) return dir.FullName;
            }
            throw new DirectoryNotFoundException("the repository root (Fledgling.slnx) was not found above " + AppContext.BaseDirectory);
        }
    }

    public static string Replays => Path.Combine(Root, "tests", "replays");

    /// <summary>The game's own build output in the bench's configuration (Release or Debug), with its runtime settings.</summary>
    public static string GameDll
    {
        get
        {
            var framework = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
            return Path.Combine(Root, "src", "Fledgling", "bin", framework.Parent!.Name, framework.Name, "Fledgling.dll");
        }
    }
}
