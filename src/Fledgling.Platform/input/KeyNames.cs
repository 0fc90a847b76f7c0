namespace Fledgling.Platform.Input;

/// <summary>Key names as written in content: the <see cref="KeyCode"/> names, case-insensitive.</summary>
public static class KeyNames
{
    public static bool TryParse(string name, out KeyCode key) =>
        Enum.TryParse(name, ignoreCase: true, out key) && Enum.IsDefined(key) && !int.TryParse(name, out _);
}
