namespace Fledgling.Platform.Input;

/// <summary>Analogue stick axes of the first gamepad; up and right are positive.</summary>
public enum GamepadAxis { None, LeftX, LeftY, RightX, RightY }
