using System.Numerics;

namespace Fledgling.Platform.Input;

/// <summary>One finger this frame: its id (stable while it stays down), position in pixels (origin bottom left, y up), movement since last frame and phase.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);
