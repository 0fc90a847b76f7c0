namespace Fledgling.Platform.Core;

/// <summary>
/// An engine system that draws over the finished 3D image (after post effects): the UI, debug overlays.
/// The window renderer calls every installed system that implements it, in ascending <see cref="OverlayOrder"/>.
/// </summary>
public interface IOverlayDrawer
{
    int OverlayOrder => 0;

    void DrawOverlay();
}
