using System.Numerics;

namespace Fledgling.Platform.Input;

/// <summary>What one recorded event does.</summary>
public enum InputEventKind { Key, MouseDelta, Pointer, Touch, Scroll, Stick, Screen, Checkpoint }

/// <summary>
/// One line of an input recording, applied at the start of its frame. Pointer events may carry a mouse button
/// going down or up; touch events a finger with a phase; key events a key going down or up; checkpoint events
/// carry no input, only the <paramref name="Name"/> under which a run saves the world at that frame.
/// </summary>
public readonly record struct InputEvent(int Frame, InputEventKind Kind, KeyCode Key = KeyCode.None, bool Down = false,
    Vector2 Vector = default, int Finger = 0, TouchPhase Phase = TouchPhase.Began, GamepadAxis Axis = GamepadAxis.None, float Value = 0f, string? Name = null);
