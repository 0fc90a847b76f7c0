namespace Fledgling.Platform.UI;

/// <summary>Overlay: drawn over everything in screen pixels. Camera: laid out on the screen, placed in the world in
/// front of the canvas's camera. World: a flat panel in the scene (health bars), sized by its own rect transform.</summary>
public enum CanvasRenderMode { ScreenSpaceOverlay, ScreenSpaceCamera, WorldSpace }
