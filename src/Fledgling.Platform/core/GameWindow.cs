namespace Fledgling.Platform.Core;

/// <summary>
/// What game code may ask of the desktop window a run draws in. Requests are applied by the window host
/// between frames, never in the middle of drawing one.
/// </summary>
public sealed class GameWindow
{
    /// <summary>True while a full-screen toggle waits for the host.</summary>
    public bool FullscreenTogglePending { get; private set; }

    /// <summary>Switches between windowed and full screen before the next frame.</summary>
    public void ToggleFullscreen() => FullscreenTogglePending = !FullscreenTogglePending;

    /// <summary>Called by the window host once it has applied the pending toggle.</summary>
    public void ClearPending() => FullscreenTogglePending = false;
}
