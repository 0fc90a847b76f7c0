using System.Reflection;
using Fledgling.Platform.Core;
using Fledgling.Platform.Scenes;

namespace Fledgling.Platform.App;

/// <summary>
/// Entry point shared by game executables: parses the command line, registers the game's types, loads the
/// first scene and runs the headless or the window host. The game names itself and its scenes through
/// <see cref="GameInfo"/> and may install engine systems of its own.
/// </summary>
public static class GameHost
{
    /// <summary>How many of a run's last log lines a --dump-state keeps (older ones are counted as dropped).</summary>
    public const int DumpedLogLines = 10_000;

    /// <param name="args">The command line.</param>
    /// <param name="gameAssembly">Where the game's component and step types are.</param>
    /// <param name="game">The game's names and scenes.</param>
    /// <param name="installSystems">Adds the game's own engine systems after the engine's (null: none).</param>
    public static int Run(string[] args, Assembly gameAssembly, GameInfo game, Action<Engine>? installSystems = null)
    {
        HostOptions? options = CommandLine.Parse(args, out string? error, out bool help);
        if (help)
        {
            Console.WriteLine(CommandLine.Usage(game));
            return 0;
        }
        if (options == null)
        {
            Console.Error.WriteLine($"error: {error}");
            return 2;
        }
        ContentTypes.Register(gameAssembly);

        if (options.WriteSchema != null)
        {
            try
            {
                SchemaWriter.Write(options.WriteSchema);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"error: the schema could not be written to {options.WriteSchema}: {e.Message}");
                return 1;
            }
            Console.WriteLine($"schema written to {options.WriteSchema}");
            return 0;
        }
        var content = ContentRoot.Locate(options.ContentDir);
        if (options.Validate) return Validate(content);
        // a replay that cannot be read would leave a run without the input it was asked to repeat (and a
        // headless one without its end): say so and stop before anything starts
        if (options.Replay != null && Input.InputSetup.ReplayProblem(options.Replay) is { } replayProblem)
        {
            Console.Error.WriteLine($"error: replay '{options.Replay}': {replayProblem}");
            return 1;
        }

        // the run's last lines are kept for a dump or a bug report: a long run must not grow without bound
        var log = new LogBook(DumpedLogLines);
        using LogCaptureScope capture = Log.Capture(log);
        Log.EchoToConsole = true;
        Log.OpenFile(options.LogFile ?? game.DefaultLogPath());
        try
        {
            return RunGame(options, content, log, game, installSystems);
        }
        catch (Exception e)
        {
            Log.Exception(e, "fatal");
            Console.Error.WriteLine($"error: {e.Message}");
            return 1;
        }
        finally
        {
            Log.OpenFile(null);
        }
    }

    private static int RunGame(HostOptions options, ContentRoot content, LogBook log, GameInfo game, Action<Engine>? installSystems)
    {
        if (!Directory.Exists(content.Directory))
        {
            Console.Error.WriteLine($"error: content folder '{content.Directory}' not found (use --content DIR)");
            return 2;
        }
        using var engine = new Engine(content);
        engine.Preferences = new Preferences(options.Preferences ?? NonEmpty(Environment.GetEnvironmentVariable(Preferences.EnvironmentVariable)) ?? game.DefaultPreferencesPath());
        engine.Scenes.Source = new SceneFileSource(engine);
        bool windowed = !options.Headless;
        // checked before any system opens a device; the connection stays open until the window has its own,
        // because an X server whose last client leaves resets itself and refuses the next one for a moment
        IntPtr display = windowed ? WindowHost.OpenDisplay() : IntPtr.Zero;
        if (windowed && display == IntPtr.Zero)
        {
            Console.Error.WriteLine(WindowHost.NoDisplayMessage());
            return 1;
        }
        try
        {
            return RunScene(options, content, log, engine, windowed, game, installSystems);
        }
        finally
        {
            if (display != IntPtr.Zero) WindowHost.XCloseDisplay(display);
        }
    }

    private static int RunScene(HostOptions options, ContentRoot content, LogBook log, Engine engine, bool windowed, GameInfo game, Action<Engine>? installSystems)
    {
        EngineSetup.Install(engine, options, windowed);
        BugReport report = engine.GetSystem<BugReport>();
        report.Folder = Path.Combine(Path.GetDirectoryName(options.LogFile ?? game.DefaultLogPath())!, "reports");
        report.ReportOnError = options.ReportOnError;
        report.LogLines = log;
        report.Command = game.FolderName;
        report.Arguments = options.Arguments;
        if (options.Watch) engine.GetSystem<LiveReload>().Start();
        installSystems?.Invoke(engine);
        // --scene means "start in that scene": what a plain start does first (a notice screen) is skipped
        if (options.Scene == null) HookStartup(engine);

        string first = options.Scene ?? FirstSceneOfBuild(content, game.FirstScene);
        if (options.Scene != null && !engine.Scenes.Exists(first))
        {
            Console.Error.WriteLine($"error: no scene '{first}' (looked for {content.Directory}/{SceneFileSource.PathOf(first)})");
            return 2;
        }
        if (!engine.Scenes.Exists(first))
        {
            Log.Warning($"the first scene '{first}' does not exist yet; starting in '{game.FallbackScene}'");
            first = game.FallbackScene;
        }
        if (!engine.Scenes.LoadNow(first)) return 2;

        ReplayCheckpoints? checkpoints = options.Checkpoints != null && engine.GetSystem<Input.InputSystem>().Backend is Input.InputReplay replay
            ? new ReplayCheckpoints(replay, options.Checkpoints, log) : null;
        int code = windowed ? WindowHost.Run(engine, options, game.Title, checkpoints) : HeadlessHost.Run(engine, options, checkpoints);
        if (options.DumpState != null)
        {
            StateDump.Write(engine, log.Snapshot(), options.DumpState, log.Dropped);
        }
        return code;
    }

    private static int Validate(ContentRoot content)
    {
        List<ContentProblem> problems = ContentValidator.ValidateAll(content);
        foreach (ContentProblem p in problems) Console.WriteLine(p.ToString());
        Console.WriteLine(problems.Count == 0 ? $"content OK: {content.Directory}" : $"{problems.Count} problem(s) in {content.Directory}");
        return problems.Count == 0 ? 0 : 1;
    }

    /// <summary>content/settings/build.json's first scene; the game's default when it names none.</summary>
    private static string FirstSceneOfBuild(ContentRoot content, string defaultFirstScene) => BuildSettings.Load(content).FirstScene ?? defaultFirstScene;

    /// <summary>Runs every [RunAfterFirstSceneLoad] method of the registered assemblies once, after the first load.</summary>
    private static void HookStartup(Engine engine)
    {
        var hooks = new List<MethodInfo>();
        foreach (Assembly a in ContentTypes.Assemblies)
        {
            foreach (Type t in a.GetTypes())
            {
                foreach (MethodInfo m in t.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
                {
                    if (m.GetCustomAttribute<RunAfterFirstSceneLoadAttribute>() != null) hooks.Add(m);
                }
            }
        }
        if (hooks.Count == 0) return;
        engine.Scenes.FirstSceneLoaded += () =>
        {
            foreach (MethodInfo m in hooks)
            {
                try { m.Invoke(null, m.GetParameters().Length == 1 ? [engine] : null); }
                catch (TargetInvocationException e) { Log.Exception(e.InnerException ?? e, $"start-up hook {m.DeclaringType?.Name}.{m.Name}"); }
            }
        };
    }

    private static string? NonEmpty(string? text) => string.IsNullOrEmpty(text) ? null : text;
}
