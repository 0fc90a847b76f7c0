using System.Numerics;
using Fledgling.Platform.Rendering;

namespace Fledgling.Platform.UI;

/// <summary>
/// A stretch of one line drawn in one colour: <see cref="Length"/> code points from <see cref="Start"/> in the
/// layout's code point list, and where its top-left corner goes in the laid-out area (screen pixels, or canvas
/// units on a world canvas; y up).
/// </summary>
public readonly record struct TextPiece(int Start, int Length, Vector2 TopLeft, Color? Color);
