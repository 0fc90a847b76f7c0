using Fledgling.Platform.Core;

namespace Fledgling.Platform.UI;

/// <summary>
/// Clips the widgets below it to its own rectangle (for drawing and for pointers). A widget whose material
/// says "_StencilComp" = 6 draws only outside the mask instead, which cuts the mask's shape out of it.
/// </summary>
public sealed class Mask : Component
{
    /// <summary>Whether the mask's own graphic is drawn.</summary>
    public bool showMaskGraphic = true;
}
