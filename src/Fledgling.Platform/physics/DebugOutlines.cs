/*
 * Turns boxes, spheres and capsules into world-space line segments, appended to the caller's list
 * without clearing what is already there. The box joins its eight corners directly, while the
 * round shapes rotate the unit axes and pass pairs of them to AddArc, which approximates each
 * curve with chords. No state is kept between calls, and the trigger flag is only copied onto each
 * segment.
 */
using System.Numerics;

namespace Fledgling.Platform.Physics;

/// <summary>Wire outlines of the collider shapes for the debug view.</summary>
internal static class DebugOutlines
{
    private const int CircleSegments = 16;

    public static void AddBox(List<DebugLine> lines, Vector3 centre, Quaternion rotation, Vector3 half, bool trigger)
    {
        Span<Vector3> c = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            // Each bit of i picks the sign on one axis (bit 0 X, bit 1 Y, bit 2 Z), so corner 5 is
            // +X, -Y, +Z.
            var local = new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
            c[i] = centre + Vector3.Transform(local, rotation);
        }
        for (int i = 0; i < 8; i++)
        {
            for (int bit = 1; bit < 8; bit <<= 1)
            {
                // Corners whose numbers differ in one bit share an edge. Starting only from the
                // end with that bit clear adds each of the 12 edges once: corner 0 links to 1, 2
                // and 4, corner 7 starts none.
                if ((i & bit) == 0) lines.Add(new DebugLine(c[i], c[i | bit], trigger));
            }
        }
    }

    public static void AddSphere(List<DebugLine> lines, Vector3 centre, Quaternion rotation, float radius, bool trigger)
    {
        Vector3 x = Vector3.Transform(Vector3.UnitX, rotation), y = Vector3.Transform(Vector3.UnitY, rotation), z = Vector3.Transform(Vector3.UnitZ, rotation);
        AddArc(lines, centre, x, z, radius, 0f, MathF.Tau, trigger);
        AddArc(lines, centre, x, y, radius, 0f, MathF.Tau, trigger);
        AddArc(lines, centre, z, y, radius, 0f, MathF.Tau, trigger);
    }

    /// <summary>A capsule along the rotated up axis; halfLength is half the straight part.</summary>
    public static void AddCapsule(List<DebugLine> lines, Vector3 centre, Quaternion rotation, float radius, float halfLength, bool trigger)
    {
        Vector3 x = Vector3.Transform(Vector3.UnitX, rotation), y = Vector3.Transform(Vector3.UnitY, rotation), z = Vector3.Transform(Vector3.UnitZ, rotation);
        Vector3 top = centre + y * halfLength, bottom = centre - y * halfLength;
        AddArc(lines, top, x, z, radius, 0f, MathF.Tau, trigger);
        AddArc(lines, bottom, x, z, radius, 0f, MathF.Tau, trigger);
        // With y as the second axis, angles 0 to π have a positive sine and arch over the top; π
        // to 2π below makes the bottom cap.
        AddArc(lines, top, x, y, radius, 0f, MathF.PI, trigger);
        AddArc(lines, top, z, y, radius, 0f, MathF.PI, trigger);
        AddArc(lines, bottom, x, y, radius, MathF.PI, MathF.Tau, trigger);
        AddArc(lines, bottom, z, y, radius, MathF.PI, MathF.Tau, trigger);
        lines.Add(new DebugLine(top + x * radius, bottom + x * radius, trigger));
        lines.Add(new DebugLine(top - x * radius, bottom - x * radius, trigger));
        lines.Add(new DebugLine(top + z * radius, bottom + z * radius, trigger));
        lines.Add(new DebugLine(top - z * radius, bottom - z * radius, trigger));
    }

    private static void AddArc(List<DebugLine> lines, Vector3 centre, Vector3 u, Vector3 v, float radius, float from, float to, bool trigger)
    {
        // Scales the segment count to the arc's share of a turn: 16 for a full circle, 8 for a
        // half, and at least 2.
        int segments = Math.Max(2, (int)MathF.Ceiling(CircleSegments * (to - from) / MathF.Tau));
        Vector3 previous = centre + (u * MathF.Cos(from) + v * MathF.Sin(from)) * radius;
        for (int i = 1; i <= segments; i++)
        {
            // Computed from i rather than summed up, so rounding does not build up and full
            // circles close.
            float a = from + (to - from) * i / segments;
            Vector3 next = centre + (u * MathF.Cos(a) + v * MathF.Sin(a)) * radius;
            lines.Add(new DebugLine(previous, next, trigger));
            previous = next;
        }
    }
}
