namespace Fledgling.Platform.App;

/// <summary>
/// What a game tells the host about itself, so the engine layer holds no game words: the window title, the first
/// line of --help, the folder name used for its log and preferences, and where a plain start begins.
/// </summary>
/// <param name="Title">Window title.</param>
/// <param name="Banner">First line of the --help text.</param>
/// <param name="FolderName">Folder under the user's state and config folders ("game" → ~/.config/game/).</param>
/// <param name="FirstScene">The build's first scene when content/settings/build.json names none.</param>
/// <param name="FallbackScene">Where a plain start begins while the first scene does not exist yet.</param>
public sealed record GameInfo(string Title, string Banner, string FolderName, string FirstScene, string FallbackScene)
{
    /// <summary>$XDG_STATE_HOME/FOLDER/FOLDER.log (or ~/.local/state/FOLDER/FOLDER.log).</summary>
    public string DefaultLogPath() => Path.Combine(UserFolder("XDG_STATE_HOME", ".local", "state"), FolderName, FolderName + ".log");

    /// <summary>$XDG_CONFIG_HOME/FOLDER/prefs.json (or ~/.config/FOLDER/prefs.json).</summary>
    public string DefaultPreferencesPath() => Path.Combine(UserFolder("XDG_CONFIG_HOME", ".config"), FolderName, "prefs.json");

    private static string UserFolder(string variable, params string[] underHome)
    {
        string? set = Environment.GetEnvironmentVariable(variable);
        if (!string.IsNullOrEmpty(set)) return set;
        return Path.Combine([Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), .. underHome]);
    }
}
