namespace Fledgling.Platform.Host;

/// <summary>What a host method returns: nothing, a boolean, a 32-bit int or a text.</summary>
public enum HostValueKind { None, Bool, Int, Text }
