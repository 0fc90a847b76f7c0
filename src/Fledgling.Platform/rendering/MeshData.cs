using System.Numerics;

namespace Fledgling.Platform.Rendering;

/// <summary>
/// Triangle geometry on the CPU, already in the draw frame (right-handed, counter-clockwise fronts), so it
/// uploads as is. Every mesh is indexed (16-bit indices, at most 65,535 vertices).
/// </summary>
public sealed class MeshData
{
    public MeshData(Vector3[] positions, Vector3[] normals, Vector2[] uvs, ushort[] indices)
    {
        if (normals.Length != positions.Length || uvs.Length != positions.Length)
            throw new ArgumentException("positions, normals and uvs must have the same length");
        if (indices.Length % 3 != 0) throw new ArgumentException("indices must come in threes", nameof(indices));
        Positions = positions;
        Normals = normals;
        Uvs = uvs;
        Indices = indices;
        (BoundsCenter, BoundsRadius) = Sphere(positions);
    }

    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    public Vector2[] Uvs { get; }
    public ushort[] Indices { get; }

    public int VertexCount => Positions.Length;
    public int TriangleCount => Indices.Length / 3;

    /// <summary>Bounding sphere of the vertices (centre of the box around them), in the mesh's own frame.</summary>
    public Vector3 BoundsCenter { get; }
    public float BoundsRadius { get; }

    private static (Vector3, float) Sphere(Vector3[] positions)
    {
        if (positions.Length == 0) return (Vector3.Zero, 0f);
        Vector3 min = positions[0], max = positions[0];
        foreach (Vector3 p in positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        Vector3 center = (min + max) * 0.5f;
        float r2 = 0f;
        foreach (Vector3 p in positions) r2 = MathF.Max(r2, Vector3.DistanceSquared(p, center));
        return (center, MathF.Sqrt(r2));
    }
}
