using System.Numerics;

namespace Fledgling.Platform.Rendering;

/// <summary>A ray in world space; the direction is unit length.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction);
