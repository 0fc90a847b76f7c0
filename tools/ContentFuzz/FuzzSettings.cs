namespace Fledgling.Tools.ContentFuzz;

/// <summary>How a fuzz run goes: which content, seed, how many cases, in how many workers, how long each may take.</summary>
public sealed record FuzzSettings(string ContentDirectory, int Seed, int Cases)
{
    public int Workers { get; init; } = Math.Clamp(Environment.ProcessorCount / 4, 1, 4);

    /// <summary>Frames the scene runs after loading.</summary>
    public int Frames { get; init; } = 30;

    /// <summary>A case that runs longer is a hang.</summary>
    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>Only files of this kind ("scene", "material", ...); null for every kind.</summary>
    public string? Kind { get; init; }

    /// <summary>Runs only this case of the seed (to look at one finding again); null for all.</summary>
    public int? Case { get; init; }

    /// <summary>Every this many cases the game's own executable also validates the damaged copy, in a child process (0: never).</summary>
    public int ProcessEvery { get; init; } = 50;

    /// <summary>Where the mutated file of each finding is written; null to keep none.</summary>
    public string? KeepDirectory { get; init; }
}
