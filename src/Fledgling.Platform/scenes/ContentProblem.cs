namespace Fledgling.Platform.Scenes;

/// <summary>One problem found in a content file: which file, where in it (a JSON path) and why.</summary>
public readonly record struct ContentProblem(string File, string JsonPath, string Reason)
{
    public override string ToString() => $"{File}: {JsonPath}: {Reason}";
}

/// <summary>Thrown inside the loader to stop at the first problem of a value; never leaves the loader.</summary>
internal sealed class ContentException(string jsonPath, string reason) : Exception(reason)
{
    public string JsonPath { get; } = jsonPath;
}
