using Fledgling.Platform.Core;

namespace Fledgling.Platform.App;

/// <summary>Runs the engine in a window (being built; headless runs work meanwhile).</summary>
public static class WindowHost
{
    public static int Run(Engine engine, HostOptions options)
    {
        _ = engine;
        _ = options;
        Console.Error.WriteLine("error: the window host is not available in this build; use --headless");
        return 1;
    }
}
