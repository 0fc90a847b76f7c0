namespace Fledgling.Platform.Core;

/// <summary>One logged line as a capture keeps it: its level and text.</summary>
public readonly record struct LoggedLine(LogLevel Level, string Text);
