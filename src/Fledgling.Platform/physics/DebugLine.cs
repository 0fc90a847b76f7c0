using System.Numerics;

namespace Fledgling.Platform.Physics;

/// <summary>A wire segment of a collider outline, world space (game frame).</summary>
public readonly record struct DebugLine(Vector3 From, Vector3 To, bool IsTrigger);
