using Fledgling.Platform.App;
using Fledgling.Platform.Core;
using Fledgling.Platform.Scenes;

namespace Fledgling.Tests.App;

/// <summary>The game's scenes as the host loads them, headless, starting in one of them.</summary>
internal static class LabRun
{
    public static HeadlessRun Load(string scene)
    {
        HeadlessRun run = HeadlessRun.OnRepositoryContent();
        Engine engine = run.Engine;
        engine.Scenes.Source = new SceneFileSource(engine);
        EngineSetup.Install(engine, new HostOptions { Headless = true }, windowed: false);
        run.Input.Backend = run.Script;   // the setup brings its own input; the test's script drives this run
        Assert.True(engine.Scenes.LoadNow(scene));
        run.Step();
        return run;
    }

    /// <summary>Opens a scene the way a button does and lets the load happen.</summary>
    public static void Open(HeadlessRun run, string scene)
    {
        run.Engine.Scenes.LoadScene(scene);
        run.Step();
    }
}
