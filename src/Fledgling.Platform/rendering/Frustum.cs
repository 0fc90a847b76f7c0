/*
 * Decides whether a bounding sphere can be seen: FromViewProjection extracts six normalised planes
 * from the matrix, and Contains requires the sphere to pass each of them. Near a corner a sphere
 * outside the view can still pass, which costs a draw but hides nothing.
 */
using System.Numerics;

namespace Fledgling.Platform.Rendering;

/// <summary>The six planes of a view, from a raylib-layout projection × view matrix; tests bounding spheres.</summary>
internal struct Frustum
{
    private Vector4 p0, p1, p2, p3, p4, p5;

    /// <summary>
    /// Treats M11 to M14 as one row applied to a column vector, so a matrix in the usual
    /// System.Numerics layout must be transposed first.
    /// </summary>
    public static Frustum FromViewProjection(in Matrix4x4 vp)
    {
        var r0 = new Vector4(vp.M11, vp.M12, vp.M13, vp.M14);
        var r1 = new Vector4(vp.M21, vp.M22, vp.M23, vp.M24);
        var r2 = new Vector4(vp.M31, vp.M32, vp.M33, vp.M34);
        var r3 = new Vector4(vp.M41, vp.M42, vp.M43, vp.M44);
        return new Frustum
        {
            p0 = Normalize(r3 + r0), p1 = Normalize(r3 - r0),
            p2 = Normalize(r3 + r1), p3 = Normalize(r3 - r1),
            p4 = Normalize(r3 + r2), p5 = Normalize(r3 - r2),
        };
    }

    /// <summary>False when the sphere (draw frame) lies wholly outside one plane.</summary>
    public readonly bool Contains(Vector3 center, float radius) =>
        Inside(p0, center, radius) && Inside(p1, center, radius) && Inside(p2, center, radius) &&
        Inside(p3, center, radius) && Inside(p4, center, radius) && Inside(p5, center, radius);

    /// <summary>
    /// With a unit normal the sum is a signed distance in world units, positive inside. At distance
    /// -2, radius 3 passes and radius 1 fails.
    /// </summary>
    private static bool Inside(Vector4 p, Vector3 c, float r) => p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W >= -r;

    private static Vector4 Normalize(Vector4 p)
    {
        float len = MathF.Sqrt(p.X * p.X + p.Y * p.Y + p.Z * p.Z);
        return len > 0f ? p / len : p;
    }
}
