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
    public string? WriteSchema { get; set; }
    public int? Seed { get; set; }
    public string? ContentDir { get; set; }
    public string? Record { get; set; }
    public string? Replay { get; set; }
    public bool Phone { get; set; }
    /// <summary>Settings of the simulated phone host (--host), checked keys and values; null without --host.</summary>
    public IReadOnlyDictionary<string, string>? Host { get; set; }
    public string? Preferences { get; set; }
    public string? LogFile { get; set; }
}
