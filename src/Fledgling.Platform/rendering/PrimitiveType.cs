namespace Fledgling.Platform.Rendering;

/// <summary>Built-in low-poly shapes. Sizes: cube 1 m; sphere 1 m across; capsule and cylinder 2 m tall and
/// 1 m across; plane 10 × 10 m facing up; quad 1 × 1 m facing back (seen from a camera looking forward).</summary>
public enum PrimitiveType
{
    Cube,
    Sphere,
    Capsule,
    Cylinder,
    Plane,
    Quad,
}
