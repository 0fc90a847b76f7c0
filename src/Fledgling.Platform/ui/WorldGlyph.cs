using Fledgling.Platform.Rendering;

namespace Fledgling.Platform.UI;

/// <summary>One glyph of a world text: its quad in canvas units (relative to the text's rect, y up), the part of the atlas it shows (pixels) and its run colour.</summary>
internal readonly record struct WorldGlyph(Rect Quad, Rect Source, Color? Color);
