using System.Numerics;

namespace Fledgling.Platform.Input;

/// <summary>
/// What the devices report at one poll, before the input system derives edges, axes and touch phases.
/// Positions are pixels with the origin at the bottom left and y up. Reused every frame.
/// </summary>
public sealed class RawInput
{
    public static readonly int KeyCount = Enum.GetValues<KeyCode>().Length;

    /// <summary>Held state per key, indexed by <see cref="KeyCode"/>.</summary>
    public bool[] Keys { get; } = new bool[KeyCount];

    public Vector2 MousePosition;

    /// <summary>Mouse motion since the previous poll, y up.</summary>
    public Vector2 MouseDelta;

    public float ScrollDelta;

    public int ScreenWidth = 1280;

    public int ScreenHeight = 720;

    /// <summary>Stick positions of the first gamepad, indexed by <see cref="GamepadAxis"/>.</summary>
    public float[] GamepadAxes { get; } = new float[5];

    /// <summary>Fingers down now, in the order the device lists them.</summary>
    public List<RawContact> Contacts { get; } = new(10);

    public bool this[KeyCode key]
    {
        get => Keys[(int)key];
        set => Keys[(int)key] = value;
    }

    /// <summary>Clears everything but the screen size.</summary>
    public void Clear()
    {
        Array.Clear(Keys);
        Array.Clear(GamepadAxes);
        Contacts.Clear();
        MousePosition = Vector2.Zero;
        MouseDelta = Vector2.Zero;
        ScrollDelta = 0f;
    }
}
