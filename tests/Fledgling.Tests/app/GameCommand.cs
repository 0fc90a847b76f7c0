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
}
