using System.Reflection;

namespace Fledgling.Platform.App;

/// <summary>Entry point shared by the game executable: parses the command line and runs a host.</summary>
public static class GameHost
{
    public static int Run(string[] args, Assembly gameAssembly)
    {
        _ = args;
        _ = gameAssembly;
        return 0;
    }
}
