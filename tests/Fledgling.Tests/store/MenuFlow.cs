using Fledgling.Platform.App;
using Fledgling.Platform.Core;
using Fledgling.Platform.Host;
using Fledgling.Platform.Scenes;

namespace Fledgling.Tests.Store;

/// <summary>Sets a run on the repository's content up the way the game does, with a simulated phone host or none.</summary>
internal static class MenuFlow
{
    public static SimulatedPhoneHost? Install(HeadlessRun run, SimulatedHostSettings? host)
    {
        Engine engine = run.Engine;
        engine.Scenes.Source = new SceneFileSource(engine);
        EngineSetup.Install(engine, new HostOptions { Headless = true, Host = host }, windowed: false);
        run.Input.Backend = run.Script;
        return engine.TryGetSystem<SimulatedPhoneHost>();
    }

    /// <summary>The entity's own active flag, for every path given.</summary>
    public static bool[] Shown(HeadlessRun run, params string[] paths) => paths.Select(p => run.Find(p).ActiveSelf).ToArray();
}
