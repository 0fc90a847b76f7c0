using System.Globalization;
using System.Reflection;
using System.Text;
using Fledgling.Platform.Core;
using Fledgling.Platform.Input;
using Fledgling.Platform.Rendering;

namespace Fledgling.Platform.App;

/// <summary>
/// Writes a bug report at the end of the frame it is asked for in (a key the game binds, or the first
/// component fault when <see cref="ReportOnError"/> is set): a folder named by the local time under
/// <see cref="Folder"/>, holding input.json (the input since the scene loaded, in the replay format),
/// state.json (a state dump of now), screenshot.png (windowed runs), log.txt, prefs.json (the preferences as
/// the scene found them) and about.txt (build, options, scene, frame, seed and the command that replays it).
/// The folder is logged and shown on screen. Replaying input.json from the same scene with the seed named
/// reproduces state.json's entities.
/// </summary>
public sealed class BugReport : IEngineSystem
{
    private readonly Engine engine;
    private bool requested;
    private bool errorReported;
    private string prefsAtLoad;

    public BugReport(Engine engine)
    {
        this.engine = engine;
        prefsAtLoad = engine.Preferences.ToJson();
        engine.Scenes.Loading += _ => prefsAtLoad = engine.Preferences.ToJson();
    }

    /// <summary>After the other systems' end of frame, so the dump sees the frame as they left it.</summary>
    public int Order => 10_000;

    /// <summary>Where report folders go (the host puts it beside the log); null: nowhere, a request logs why.</summary>
    public string? Folder { get; set; }

    /// <summary>Also writes a report when a component throws for the first time in the run.</summary>
    public bool ReportOnError { get; set; }

    /// <summary>The run's captured log lines (log.txt, and the dump's log); null: none.</summary>
    public LogBook? LogLines { get; set; }

    /// <summary>The game's name as a command (in about.txt's replay line).</summary>
    public string Command { get; set; } = "game";

    /// <summary>The run's command line, as given.</summary>
    public IReadOnlyList<string> Arguments { get; set; } = [];

    /// <summary>The last folder written; null before the first report.</summary>
    public string? LastFolder { get; private set; }

    /// <summary>Asks for a report at the end of this frame.</summary>
    public void Request() => requested = true;

    public void FrameEnd()
    {
        bool firstFault = ReportOnError && !errorReported && engine.Faults.Distinct > 0;
        if (!requested && !firstFault) return;
        requested = false;
        if (firstFault) errorReported = true;
        Write(firstFault ? "a component threw" : "asked for");
    }

    private void Write(string why)
    {
        if (Folder == null)
        {
            Log.Warning("bug report: no folder to write it in");
            return;
        }
        InputHistory? history = engine.TryGetSystem<InputSystem>()?.History;
        string dir = NewFolder(Folder);
        try
        {
            Directory.CreateDirectory(dir);
            if (history != null) File.WriteAllText(Path.Combine(dir, "input.json"), history.ToRecording().ToJson());
            IReadOnlyList<LoggedLine> lines = LogLines?.Snapshot() ?? [];
            StateDump.Write(engine, lines, Path.Combine(dir, "state.json"), LogLines?.Dropped ?? 0);
            bool shot = engine.Window?.SaveScreenshot(Path.Combine(dir, "screenshot.png")) ?? false;
            File.WriteAllText(Path.Combine(dir, "prefs.json"), prefsAtLoad);
            File.WriteAllText(Path.Combine(dir, "log.txt"), LogText(lines));
            File.WriteAllText(Path.Combine(dir, "about.txt"), About(dir, why, history, shot));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"bug report could not be written to {dir}: {e.Message}");
            engine.GetSystem<OverlayLines>().Show($"bug report failed: {e.Message}", error: true);
            return;
        }
        LastFolder = dir;
        Log.Info($"bug report written to {dir}");
        engine.GetSystem<OverlayLines>().Show($"bug report written to {dir}");
    }

    private static string NewFolder(string root)
    {
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        string dir = Path.Combine(root, stamp);
        for (int n = 2; Directory.Exists(dir); n++) dir = Path.Combine(root, stamp + "-" + n.ToString(CultureInfo.InvariantCulture));
        return dir;
    }

    private static string LogText(IReadOnlyList<LoggedLine> lines)
    {
        var sb = new StringBuilder();
        foreach (LoggedLine line in lines) sb.Append('[').Append(line.Level.ToString().ToLowerInvariant()).Append("] ").Append(line.Text).Append('\n');
        return sb.ToString();
    }

    private string About(string dir, string why, InputHistory? history, bool shot)
    {
        var inv = CultureInfo.InvariantCulture;
        SceneManager scenes = engine.Scenes;
        var sb = new StringBuilder();
        sb.Append("bug report (").Append(why).Append(") at ").Append(DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss", inv)).Append('\n');
        Assembly build = Assembly.GetEntryAssembly() ?? typeof(BugReport).Assembly;
        string version = build.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? build.GetName().Version?.ToString() ?? "?";
        sb.Append("build: ").Append(build.GetName().Name).Append(' ').Append(version)
          .Append(", .NET ").Append(Environment.Version).Append(", ").Append(System.Runtime.InteropServices.RuntimeInformation.OSDescription).Append('\n');
        sb.Append("options: ").Append(string.Join(' ', Arguments)).Append('\n');
        sb.Append("scene: ").Append(scenes.ActiveSceneName).Append(" (load ").Append(scenes.LoadCount.ToString(inv)).Append(" of the run, seed ")
          .Append(scenes.SceneSeed.ToString(inv)).Append(")\n");
        sb.Append("frame: ").Append(engine.Time.FrameCount.ToString(inv)).Append(", time ").Append(engine.Time.Time.ToString("R", inv))
          .Append(" s, time scale ").Append(engine.Time.TimeScale.ToString("R", inv)).Append('\n');
        if (history != null)
        {
            sb.Append("input: ").Append(history.Frames.ToString(inv)).Append(" frames and ").Append(history.EventCount.ToString(inv)).Append(" events since the scene loaded");
            sb.Append(history.Full ? " (cut short: the recording was full, so the replay ends before this moment)\n" : "\n");
        }
        sb.Append("screenshot: ").Append(shot ? "screenshot.png" : engine.Window == null ? "none (a headless run draws nothing)" : "none (it could not be taken)").Append('\n');
        sb.Append("faults: ").Append(engine.Faults.Distinct.ToString(inv)).Append('\n');
        var kept = new List<string>();
        foreach (Entity root in engine.Scene.Roots)
        {
            if (root.SurvivesSceneLoads) kept.Add(root.Name);
        }
        if (kept.Count > 0) sb.Append("carried over from earlier scenes (rebuilt fresh by the replay): ").Append(string.Join(", ", kept)).Append('\n');
        sb.Append("replay: ").Append(Command).Append(" --scene \"").Append(scenes.ActiveSceneName).Append("\" --replay \"").Append(Path.Combine(dir, "input.json"))
          .Append("\" --seed ").Append(scenes.SceneSeed.ToString(inv)).Append(" --prefs \"").Append(Path.Combine(dir, "prefs.json")).Append("\"\n");
        sb.Append("        (add --headless --dump-state OUT.json to compare OUT.json with state.json)\n");
        return sb.ToString();
    }
}
