namespace Fledgling.Platform.Rendering;

/// <summary>
/// A full-screen effect: a component on a camera's entity that turns the camera's image into the next one.
/// A camera runs the enabled effects on its entity in component order; each gets the previous image as
/// source and must fill destination (the next effect's source, or the screen for the last one).
/// </summary>
public interface IPostEffect
{
    /// <summary>False to be skipped this frame (the chain goes on without it).</summary>
    bool IsEffectSupported { get; }

    void OnRenderImage(RenderImage source, RenderImage destination);
}
