namespace Fledgling.Platform.Input;

/// <summary>
/// A named axis. Key axes read −1, 0 or 1 raw and ease toward that value at <see cref="Sensitivity"/> units per
/// second smoothed (snapping through 0 when reversed, falling back at <see cref="Gravity"/>). Mouse axes read
/// the motion in pixels × <see cref="Sensitivity"/>, up positive. A gamepad axis adds its stick (× <see cref="GamepadScale"/>).
/// </summary>
public sealed class AxisDefinition
{
    public string Name { get; set; } = "";
    public AxisSource Source { get; set; }
    public KeyCode[] Positive { get; set; } = [];
    public KeyCode[] Negative { get; set; } = [];
    public float Sensitivity { get; set; } = 3f;
    public float Gravity { get; set; } = 3f;
    public float Dead { get; set; } = 0.001f;
    public GamepadAxis Gamepad { get; set; }
    public float GamepadScale { get; set; } = 1f;
}
