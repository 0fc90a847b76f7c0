/*
 * Builds a headless engine on the repository's content, points it at a replay and loads the Arena,
 * ready to be advanced frame by frame through Step. The scene source and the replay options are
 * installed before the load.
 */
using Fledgling.App;
using Fledgling.Platform.App;
using Fledgling.Platform.Core;
using Fledgling.Platform.Scenes;
using Fledgling.Tests.Controller;

namespace Fledgling.Tests.Player;

/// <summary>The Arena scene loaded in this process with one committed replay feeding its input, as the game's command line sets it up.</summary>
internal sealed class ArenaRun : IDisposable
{
    private readonly HeadlessRun run;

    public ArenaRun(string replay)
    {
        ContentTypes.Register(typeof(Program).Assembly);
        run = HeadlessRun.OnRepositoryContent();
        Engine.Scenes.Source = new SceneFileSource(Engine);
        // The caller gives a bare replay name: "arena-walk" becomes tests/replays/arena-walk.json
        // under the repository root.
        var options = new HostOptions
        {
            Headless = true, Scene = "Arena", FixedDt = 0.0166667f,
            Replay = Path.Combine(HeadlessRun.RepositoryRoot, "tests", "replays", replay + ".json"),
        };
        EngineSetup.Install(Engine, options, windowed: false);
        // Step reuses the frame time given to the options, so 60 steps cover about one second.
        Dt = options.FixedDt.Value;
        // A failed load stops the test here, before it can step an engine without its scene.
        if (!Engine.Scenes.LoadNow("Arena")) throw new InvalidOperationException("the Arena scene did not load");
    }

    public Engine Engine => run.Engine;

    public float Dt { get; }

    public CapturedLog Log => run.Log;

    public Entity Find(string path) => run.Find(path);

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Engine.Frame(Dt);
    }

    public void Dispose() => run.Dispose();
}
