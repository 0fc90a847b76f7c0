using Fledgling.App;
using Fledgling.Platform.App;
using Fledgling.Platform.Core;
using Fledgling.Platform.Scenes;
using Fledgling.Platform.StateMachines;

namespace Fledgling.Tests.Scripting;

/// <summary>
/// Plays a committed replay of the Story level headless, the way the game's command line does, and keeps
/// what a test wants to look at: the log, and the frames at which each machine entered each state.
/// </summary>
internal sealed class StoryPlaythrough : IDisposable
{
    private readonly Dictionary<StateMachine, string> lastStates = new();
    private readonly List<StateMachine> machines = new();
    private readonly HeadlessRun run;

    public StoryPlaythrough(string replayName)
    {
        ContentTypes.Register(typeof(Program).Assembly);
        run = HeadlessRun.OnRepositoryContent();
        Engine.Scenes.Source = new SceneFileSource(Engine);
        var options = new HostOptions { Headless = true, Scene = "Story", Replay = Path.Combine(HeadlessRun.RepositoryRoot, "tests", "replays", replayName) };
        EngineSetup.Install(Engine, options, windowed: false);
        Dt = options.FixedDt ?? 1f / 60f;
        if (!Engine.Scenes.LoadNow("Story")) throw new InvalidOperationException("the Story scene did not load");
    }

    public Engine Engine => run.Engine;

    public float Dt { get; }

    public int Frame { get; private set; }

    public List<(LogLevel Level, string Text)> Lines => run.Log.Lines.Select(l => (l.Level, l.Text)).ToList();

    /// <summary>(frame, machine entity path, state) for every state change seen after a frame.</summary>
    public List<(int Frame, string Machine, string State)> Entered { get; } = new();

    /// <summary>Steps until the replay ends (or the frame limit), calling watch after every frame.</summary>
    public void PlayToEnd(Action<StoryPlaythrough>? watch = null, int limit = 10_000)
    {
        while (!Engine.QuitRequested && Frame < limit) Step(watch);
    }

    public void Step(Action<StoryPlaythrough>? watch = null)
    {
        Engine.Frame(Dt);
        Frame++;
        if (machines.Count == 0) Engine.Scene.FindAll(machines, includeInactive: true);
        foreach (StateMachine m in machines)
        {
            string state = m.CurrentStateName;
            if (lastStates.TryGetValue(m, out string? before) && before == state) continue;
            lastStates[m] = state;
            Entered.Add((Frame, PathOf(m.Entity), state));
        }
        watch?.Invoke(this);
    }

    public Entity Find(string path) => Engine.Scene.FindByPath(path) ?? throw new InvalidOperationException($"no entity '{path}'");

    public StateMachine Machine(string path) => Find(path).GetComponent<StateMachine>()!;

    /// <summary>The states a machine went through, in order.</summary>
    public List<string> StatesOf(string path) => Entered.Where(e => e.Machine == path).Select(e => e.State).ToList();

    /// <summary>The first frame at which a machine stood in a state; -1 when it never did.</summary>
    public int FrameOf(string path, string state)
    {
        foreach (var e in Entered)
        {
            if (e.Machine == path && e.State == state) return e.Frame;
        }
        return -1;
    }

    private static string PathOf(Entity e) => e.Parent == null ? e.Name : PathOf(e.Parent) + "/" + e.Name;


    public void Dispose() => run.Dispose();
}
