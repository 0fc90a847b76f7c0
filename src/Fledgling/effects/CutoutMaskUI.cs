using Fledgling.Platform.UI;

namespace Fledgling.Effects;

/// <summary>
/// An image drawn only outside the nearest mask's rectangle, so the mask shows as a hole in it (a dark
/// overlay with a window). Its rendering material is one cached copy of the base material with
/// "_StencilComp" = 6, rebuilt when the base material changes and dropped when the image is switched off.
/// </summary>
public sealed class CutoutMaskUI : Image
{
    private UiMaterial? baseMaterial;
    private UiMaterial? cutout;

    public override UiMaterial GetMaterialForRendering()
    {
        UiMaterial current = base.GetMaterialForRendering();
        if (cutout == null || !ReferenceEquals(current, baseMaterial))
        {
            baseMaterial = current;
            cutout = new UiMaterial(current);
            cutout.SetInt(UiMaterial.StencilComp, UiMaterial.StencilNotEqual);
        }
        return cutout;
    }

    public override void OnDisable()
    {
        baseMaterial = null;
        cutout = null;
    }
}
