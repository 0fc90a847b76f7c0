using System.Reflection;
using Fledgling.Platform.Core;
using Fledgling.Platform.Scenes;

namespace Fledgling.Platform.App;

/// <summary>
/// Entry point shared by the game executable: parses the command line, registers the game's types, loads the
/// first scene and runs the headless or the window host.
/// </summary>
public static class GameHost
{
    /// <summary>The build's first scene when content/settings/build.json names none.</summary>
    public const string DefaultFirstScene = "health";

    /// <summary>Where the game starts while the build's first scene does not exist yet.</summary>
    public const string FallbackScene = "sandbox";

    public static int Run(string[] args, Assembly gameAssembly)
    {
        HostOptions? options = CommandLine.Parse(args, out string? error, out bool help);
        if (help)
        {
            Console.WriteLine(CommandLine.Usage);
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
            SchemaWriter.Write(options.WriteSchema);
            Console.WriteLine($"schema written to {options.WriteSchema}");
            return 0;
        }
        var content = ContentRoot.Locate(options.ContentDir);
        if (options.Validate) return Validate(content);

        var log = new LogBook(10_000);   // the last lines of the run, for --dump-state
        using LogCaptureScope capture = Log.Capture(log);
        Log.EchoToConsole = true;
        Log.OpenFile(LogFilePath());
        try
        {
            return RunGame(options, content, log);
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

    private static int RunGame(HostOptions options, ContentRoot content, LogBook log)
    {
        if (!Directory.Exists(content.Directory))
        {
            Console.Error.WriteLine($"error: content folder '{content.Directory}' not found (use --content DIR)");
            return 2;
        }
        using var engine = new Engine(content);
        if (options.Seed is int seed) engine.Random = new Random(seed);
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
            return RunScene(options, content, log, engine, windowed);
        }
        finally
        {
            if (display != IntPtr.Zero) WindowHost.XCloseDisplay(display);
        }
    }

    private static int RunScene(HostOptions options, ContentRoot content, LogBook log, Engine engine, bool windowed)
    {
        EngineSetup.Install(engine, options, windowed);
        HookStartup(engine);

        string first = options.Scene ?? FirstSceneOfBuild(content);
        if (options.Scene != null && !engine.Scenes.Exists(first))
        {
            Console.Error.WriteLine($"error: no scene '{first}' (looked for {content.Directory}/{SceneFileSource.PathOf(first)})");
            return 2;
        }
        if (!engine.Scenes.Exists(first))
        {
            Log.Warning($"the first scene '{first}' does not exist yet; starting in '{FallbackScene}'");
            first = FallbackScene;
        }
        if (!engine.Scenes.LoadNow(first)) return 2;

        int code = windowed ? WindowHost.Run(engine, options) : HeadlessHost.Run(engine, options);
        if (options.DumpState != null)
        {
            StateDump.Write(engine, log.Snapshot(), options.DumpState);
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

    /// <summary>content/settings/build.json: { "firstScene": "health" }.</summary>
    private static string FirstSceneOfBuild(ContentRoot content)
    {
        string? path = content.Resolve("settings/build.json");
        if (path == null || !File.Exists(path)) return DefaultFirstScene;
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(path), SceneLoader.JsonOptions);
            if (doc.RootElement.TryGetProperty("firstScene", out var v) && v.ValueKind == System.Text.Json.JsonValueKind.String) return v.GetString()!;
        }
        catch (System.Text.Json.JsonException e)
        {
            Log.Warning($"settings/build.json: not valid JSON ({e.Message}); first scene is '{DefaultFirstScene}'");
        }
        return DefaultFirstScene;
    }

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

    /// <summary>$XDG_STATE_HOME/fledgling/fledgling.log (or ~/.local/state/fledgling/fledgling.log).</summary>
    private static string LogFilePath()
    {
        string? state = Environment.GetEnvironmentVariable("XDG_STATE_HOME");
        if (string.IsNullOrEmpty(state)) state = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "state");
        return Path.Combine(state, "fledgling", "fledgling.log");
    }
}
