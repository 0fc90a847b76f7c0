namespace Fledgling.Platform.Scenes;

/// <summary>
/// Thrown by a content reader to stop at a problem of a value (its JSON path and why); the loader catches it
/// and reports it against the file being read. Never leaves the loader.
/// </summary>
public sealed class ContentException(string jsonPath, string reason) : Exception(reason)
{
    public string JsonPath { get; } = jsonPath;
}
