namespace Fledgling.Platform.Input;

/// <summary>None: free cursor. Locked: held in the window centre, only motion counts. Confined: kept inside the window.</summary>
public enum CursorLockMode { None, Locked, Confined }
