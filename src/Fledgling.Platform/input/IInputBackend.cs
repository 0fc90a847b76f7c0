namespace Fledgling.Platform.Input;

/// <summary>Where input comes from: the window's devices, or a script (tests, replays).</summary>
public interface IInputBackend
{
    /// <summary>Fills <paramref name="frame"/> with the devices' state now; called once at the start of every frame.</summary>
    void Poll(RawInput frame);

    /// <summary>Applies the cursor state the game settled on this frame (window only; others ignore it).</summary>
    void ApplyCursor(CursorLockMode mode, bool visible);
}
