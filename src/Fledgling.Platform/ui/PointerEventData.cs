using System.Numerics;
using Fledgling.Platform.Core;

namespace Fledgling.Platform.UI;

/// <summary>
/// One pointer event: which pointer (the mouse is 0, a finger its finger id; never negative), where it is
/// (screen pixels, origin bottom left, y up), how far it moved since its last event, and where it went down.
/// The event system reuses one instance per pointer: read it during the call, do not keep it.
/// </summary>
public sealed class PointerEventData
{
    public int PointerId { get; internal set; }

    public Vector2 Position { get; internal set; }

    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>The entity that received the pointer-down (null before one).</summary>
    public Entity? PointerPress { get; internal set; }

    /// <summary>The entity under the pointer now (top-most hit-testable widget), or null.</summary>
    public Entity? PointerEnter { get; internal set; }

    /// <summary>True while the pointer is down.</summary>
    public bool IsPressed { get; internal set; }
}
