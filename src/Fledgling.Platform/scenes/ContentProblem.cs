namespace Fledgling.Platform.Scenes;

/// <summary>One problem found in a content file: which file, where in it (a JSON path) and why.</summary>
public readonly record struct ContentProblem(string File, string JsonPath, string Reason)
{
    public override string ToString() => $"{File}: {JsonPath}: {Reason}";
}
