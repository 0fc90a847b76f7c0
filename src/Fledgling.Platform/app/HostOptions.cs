namespace Fledgling.Platform.App;

/// <summary>What the command line asked for.</summary>
public sealed class HostOptions
{
    public string? Scene { get; set; }
    public bool Headless { get; set; }
    /// <summary>Window size asked for with --size; null for the default.</summary>
    public int? Width { get; set; }
    public int? Height { get; set; }
    public int? Frames { get; set; }
    public float? FixedDt { get; set; }
    public string? Screenshot { get; set; }
    public string? DumpState { get; set; }
    public bool Validate { get; set; }
    /// <summary>Frames of a soak run under random input (--soak); null for an ordinary run.</summary>
    public int? Soak { get; set; }
    public string? WriteSchema { get; set; }
    public int? Seed { get; set; }
    public string? ContentDir { get; set; }
    public string? Record { get; set; }
    public string? Replay { get; set; }
    /// <summary>Folder for the replay's checkpoint dumps and pictures (--checkpoints); null for none.</summary>
    public string? Checkpoints { get; set; }
    public bool Phone { get; set; }
    /// <summary>The simulated phone host's answers (--host); null without --host, and then the run is not on the phone platform.</summary>
    public Host.SimulatedHostSettings? Host { get; set; }
    /// <summary>Host messages to deliver at the start of a frame (--host-message, repeatable), in command-line order.</summary>
    public List<(int Frame, Host.HostMessage Message)> HostMessages { get; } = new();
    public string? Preferences { get; set; }
    public string? LogFile { get; set; }
    /// <summary>Writes a bug report when a component throws for the first time (--report-on-error).</summary>
    public bool ReportOnError { get; set; }
    /// <summary>Reloads edited content while the game runs (--watch).</summary>
    public bool Watch { get; set; }
    /// <summary>The command line as given (a bug report names it).</summary>
    public IReadOnlyList<string> Arguments { get; set; } = [];
}
