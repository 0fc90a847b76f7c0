namespace Fledgling.Platform.Core;

/// <summary>
/// What game code may ask of the desktop window a run draws in. Requests are applied by the window host
/// between frames, never in the middle of drawing one.
/// </summary>
public sealed class GameWindow
{
    private readonly Func<string, bool>? screenshot;

    /// <param name="screenshot">Saves the frame drawn so far as a PNG at a path (the window host's); null when there is none.</param>
    public GameWindow(Func<string, bool>? screenshot = null) => this.screenshot = screenshot;

    /// <summary>
    /// Saves the frame drawn so far as a PNG; call between drawing and the end of the frame (a system's
    /// FrameEnd). False when it could not be written or the window takes no screenshots.
    /// </summary>
    public bool SaveScreenshot(string path) => screenshot?.Invoke(path) ?? false;

    /// <summary>True while a full-screen toggle waits for the host.</summary>
    public bool FullscreenTogglePending { get; private set; }

    /// <summary>Switches between windowed and full screen before the next frame.</summary>
    public void ToggleFullscreen() => FullscreenTogglePending = !FullscreenTogglePending;

    /// <summary>Called by the window host once it has applied the pending toggle.</summary>
    public void ClearPending() => FullscreenTogglePending = false;
}
