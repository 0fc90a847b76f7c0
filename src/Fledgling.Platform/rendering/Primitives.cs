/*
 * Builds vertex and index arrays for six shapes in code. Create picks a method for the requested
 * shape; that method fills a fresh Builder, and Build copies its lists into a MeshData, so nothing
 * is shared between calls. Flat shapes are made of Face squares, while round ones are a profile
 * turned about the y axis by Lathe, with Disc closing the cylinder's ends. All of them wind
 * triangles counter-clockwise as seen from outside, as MeshData expects. Mesh.Primitive keeps the
 * result, so each shape is normally built once per process.
 */
using System.Numerics;

namespace Fledgling.Platform.Rendering;

/// <summary>Generates the built-in shapes, low-poly for the software renderer (8 slices around).</summary>
internal static class Primitives
{
    private const int Slices = 8;

    public static MeshData Create(PrimitiveType type) => type switch
    {
        PrimitiveType.Cube => Cube(),
        PrimitiveType.Sphere => Sphere(),
        PrimitiveType.Capsule => Capsule(),
        PrimitiveType.Cylinder => Cylinder(),
        PrimitiveType.Plane => Single(Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ, 10f),
        PrimitiveType.Quad => Single(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, 1f),
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, null),
    };

    /// <summary>
    /// Gathers one shape's geometry. The three vertex lists grow in step, so one index addresses
    /// position, normal and uv alike.
    /// </summary>
    private sealed class Builder
    {
        public readonly List<Vector3> Positions = new();
        public readonly List<Vector3> Normals = new();
        public readonly List<Vector2> Uvs = new();
        public readonly List<ushort> Indices = new();

        public int Add(Vector3 p, Vector3 n, Vector2 uv)
        {
            Positions.Add(p);
            Normals.Add(n);
            Uvs.Add(uv);
            return Positions.Count - 1;
        }

        /// <summary>
        /// Corners go counter-clockwise seen from the front. Indices are cut to 16 bits, so a shape
        /// must stay within MeshData's vertex limit; the largest here, the capsule, has 72.
        /// </summary>
        public void Triangle(int a, int b, int c)
        {
            Indices.Add((ushort)a);
            Indices.Add((ushort)b);
            Indices.Add((ushort)c);
        }

        /// <summary>A square face of the given size centred at centre, front towards n (u × v = n).</summary>
        public void Face(Vector3 centre, Vector3 n, Vector3 u, Vector3 v, float size)
        {
            float h = size * 0.5f;
            // Corners run counter-clockwise only because u × v = n; swapping u and v would turn
            // the face away from its normal. Texture v is 1 on the −v edge and 0 on the +v edge.
            int a = Add(centre - u * h - v * h, n, new Vector2(0, 1));
            int b = Add(centre + u * h - v * h, n, new Vector2(1, 1));
            int c = Add(centre + u * h + v * h, n, new Vector2(1, 0));
            int d = Add(centre - u * h + v * h, n, new Vector2(0, 0));
            Triangle(a, b, c);
            Triangle(a, c, d);
        }

        /// <summary>
        /// Turns a profile (radius, height, normal in the radius–height plane) about the y axis; the profile
        /// runs bottom to top. One seam column is doubled so the texture wraps once around.
        /// </summary>
        public void Lathe(IReadOnlyList<(float R, float Y, Vector2 N)> profile, float vBottom, float vTop)
        {
            // Indices are offset by the vertices already present, so a lathe can follow other
            // parts in the same builder.
            int start = Positions.Count;
            float yMin = profile[0].Y, yMax = profile[^1].Y;
            for (int i = 0; i < profile.Count; i++)
            {
                (float r, float y, Vector2 n) = profile[i];
                // Texture v follows height, not distance along the profile: on the capsule, y =
                // 0.5 lies 1.5 of 2 m up, giving 0.25 when v runs from 1 to 0. A profile without
                // height gets vBottom instead of dividing by zero.
                float v = yMax > yMin ? vBottom + (vTop - vBottom) * (y - yMin) / (yMax - yMin) : vBottom;
                for (int j = 0; j <= Slices; j++)
                {
                    float angle = j * MathF.Tau / Slices;
                    float c = MathF.Cos(angle), s = MathF.Sin(angle);
                    Add(new Vector3(r * c, y, r * s), Vector3.Normalize(new Vector3(n.X * c, n.Y, n.X * s)), new Vector2((float)j / Slices, v));
                }
            }
            int row = Slices + 1;
            for (int i = 0; i + 1 < profile.Count; i++)
            {
                for (int j = 0; j < Slices; j++)
                {
                    // Each row holds 9 vertices, so a and b are neighbours on the lower ring, with
                    // c and d directly above them.
                    int a = start + i * row + j, b = a + 1, c = a + row, d = c + 1;
                    // At radius 0 a whole ring collapses into one point, so the triangle with its
                    // edge on that ring would have no area and is left out. The sphere thus gets 6
                    // × 16 − 16 = 80 triangles.
                    if (profile[i].R > 0f) Triangle(a, c, b);
                    if (profile[i + 1].R > 0f) Triangle(b, c, d);
                }
            }
        }

        /// <summary>A flat disc at height y, facing up (+1) or down (−1).</summary>
        public void Disc(float y, float radius, float facing)
        {
            var n = new Vector3(0, facing, 0);
            int centre = Add(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
            int first = Positions.Count;
            for (int j = 0; j < Slices; j++)
            {
                float angle = j * MathF.Tau / Slices;
                float c = MathF.Cos(angle), s = MathF.Sin(angle);
                Add(new Vector3(radius * c, y, radius * s), n, new Vector2(0.5f + 0.5f * c, 0.5f + 0.5f * s));
            }
            for (int j = 0; j < Slices; j++)
            {
                // The modulo joins the last rim vertex to the first; no doubled seam is needed
                // because the uvs are a flat projection.
                int p = first + j, q = first + (j + 1) % Slices;
                // Angles turn from +x towards +z, which is clockwise seen from above, so the
                // upward disc takes the rim points in reverse.
                if (facing > 0) Triangle(centre, q, p);
                else Triangle(centre, p, q);
            }
        }

        public MeshData Build() => new(Positions.ToArray(), Normals.ToArray(), Uvs.ToArray(), Indices.ToArray());
    }

    private static MeshData Cube()
    {
        // Faces share no corners, giving 24 vertices, so each side keeps its own flat normal.
        var b = new Builder();
        (Vector3 n, Vector3 u, Vector3 v)[] faces =
        [
            (Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY),
            (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ),
            (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
            (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
            (-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY),
        ];
        foreach ((Vector3 n, Vector3 u, Vector3 v) in faces) b.Face(n * 0.5f, n, u, v, 1f);
        return b.Build();
    }

    private static MeshData Single(Vector3 n, Vector3 u, Vector3 v, float size)
    {
        var b = new Builder();
        b.Face(Vector3.Zero, n, u, v, size);
        return b.Build();
    }

    /// <summary>A quarter circle of the profile, from angle a0 to a1 (radians, 0 = equator), around height y.</summary>
    private static void Arc(List<(float, float, Vector2)> profile, float radius, float y, float a0, float a1, int steps)
    {
        for (int k = 0; k <= steps; k++)
        {
            float a = a0 + (a1 - a0) * k / steps;
            float c = MathF.Cos(a), s = MathF.Sin(a);
            // The float cosine of π/2 is not exactly zero; snapping it gives poles a radius of
            // exactly 0, which Lathe tests to skip empty triangles.
            profile.Add((MathF.Abs(c) < 1e-6f ? 0f : radius * c, y + radius * s, new Vector2(c, s)));
        }
    }

    private static MeshData Sphere()
    {
        var profile = new List<(float, float, Vector2)>();
        Arc(profile, 0.5f, 0f, -MathF.PI / 2, MathF.PI / 2, 6);
        var b = new Builder();
        b.Lathe(profile, 1f, 0f);
        return b.Build();
    }

    private static MeshData Capsule()
    {
        var profile = new List<(float, float, Vector2)>();
        // Both arcs include their equator, at y = −0.5 and y = 0.5; Lathe joins these two equal
        // rings into the straight side.
        Arc(profile, 0.5f, -0.5f, -MathF.PI / 2, 0f, 3);
        Arc(profile, 0.5f, 0.5f, 0f, MathF.PI / 2, 3);
        var b = new Builder();
        b.Lathe(profile, 1f, 0f);
        return b.Build();
    }

    private static MeshData Cylinder()
    {
        var b = new Builder();
        b.Lathe([(0.5f, -1f, Vector2.UnitX), (0.5f, 1f, Vector2.UnitX)], 1f, 0f);
        // The discs add their own rim vertices, so the cap normals stay vertical and the edge with
        // the side looks sharp.
        b.Disc(1f, 0.5f, 1f);
        b.Disc(-1f, 0.5f, -1f);
        return b.Build();
    }
}
