using Fledgling.Platform.Rendering;

namespace Fledgling.Platform.UI;

/// <summary>A stretch of a text's visible characters with one colour (null = the text's own colour).</summary>
public readonly record struct TextRun(int Start, int Length, Color? Color);
