namespace Fledgling.Platform.Rendering;

/// <summary>
/// An engine system that draws part of one camera's picture: the window renderer calls it for every camera, in
/// camera depth order, after that camera's meshes and before its post effects (so the effects apply to it, and
/// a camera drawn later covers it). Canvases rendered by a camera are drawn this way.
/// </summary>
public interface ICameraDrawer
{
    void DrawWithCamera(Camera camera);
}
