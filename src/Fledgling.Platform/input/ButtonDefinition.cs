namespace Fledgling.Platform.Input;

/// <summary>A named button: held while any of its keys is held.</summary>
public sealed class ButtonDefinition
{
    public string Name { get; set; } = "";
    public KeyCode[] Keys { get; set; } = [];
}
