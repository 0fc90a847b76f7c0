using System.Text.Json;
using Fledgling.App;

namespace Fledgling.Tests.App;

/// <summary>Runs the game's executable entry with its log and preferences in a throwaway folder, never the user's.</summary>
internal static class GameCommand
{
    public static int Run(params string[] args)
    {
        string temp = Directory.CreateTempSubdirectory("fledgling-run-").FullName;
        try
        {
            return Program.Main([.. args, "--log", Path.Combine(temp, "game.log"), "--prefs", Path.Combine(temp, "prefs.json")]);
        }
        finally
        {
            Platform.Core.Log.EchoToConsole = false;   // the host turns it on for the terminal
            Directory.Delete(temp, recursive: true);
        }
    }

    /// <summary>
    /// Plays a committed replay (tests/replays/NAME.json) headless in a scene and returns the dumped end state;
    /// more options (such as "--frames", "N" to stop part-way) go on the command line after the rest.
    /// </summary>
    public static JsonDocument PlayReplay(string scene, string replay, params string[] more)
    {
        string root = HeadlessRun.RepositoryRoot;
        string dump = Path.Combine(Path.GetTempPath(), $"fledgling-{replay}-{Guid.NewGuid():N}.json");
        int code = Run([
            "--scene", scene, "--headless", "--fixed-dt", "0.0166667",
            "--replay", Path.Combine(root, "tests", "replays", replay + ".json"),
            "--content", Path.Combine(root, "content"), "--dump-state", dump, .. more]);
        Assert.Equal(0, code);
        JsonDocument doc = JsonDocument.Parse(File.ReadAllText(dump));
        File.Delete(dump);
        return doc;
    }
}
