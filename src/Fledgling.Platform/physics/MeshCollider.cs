using System.Numerics;
using Fledgling.Platform.Core;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Fledgling.Platform.Physics;

/// <summary>
/// Static level geometry: a triangle mesh in the entity's local frame, three indices a triangle. The front face
/// is the side (b−a)×(c−a) points to (clockwise seen from the front in the left-handed frame). Rays pass
/// through back faces; moves and sweeps treat triangles as two-sided. Never a trigger, never part of a rigid body.
/// </summary>
public sealed class MeshCollider : Collider
{
    public Vector3[] vertices = [];
    public int[] triangles = [];

    private Vector3[]? builtVertices;
    private int[]? builtTriangles;
    private int meshVersion;
    private int builtVersion;

    internal override bool CanJoinBody => false;

    /// <summary>Replaces the mesh (e.g. from a loaded model); queries see it at once.</summary>
    public void SetMesh(Vector3[] meshVertices, int[] meshTriangles)
    {
        vertices = meshVertices ?? throw new ArgumentNullException(nameof(meshVertices));
        triangles = meshTriangles ?? throw new ArgumentNullException(nameof(meshTriangles));
        meshVersion++;
        world?.Rebuild(this);
    }

    internal override void BuildShapes(Vector3 scale, List<RigidBodyShape> into)
    {
        builtVertices = vertices;
        builtTriangles = triangles;
        builtVersion = meshVersion;
        if (triangles.Length == 0) return;
        if (triangles.Length % 3 != 0)
        {
            Log.Error($"{Entity.Name} (MeshCollider): triangles has {triangles.Length} indices, not a multiple of 3; the mesh is not solid");
            return;
        }
        foreach (int i in triangles)
        {
            if (i < 0 || i >= vertices.Length)
            {
                Log.Error($"{Entity.Name} (MeshCollider): triangle index {i} is outside the {vertices.Length} vertices; the mesh is not solid");
                return;
            }
        }
        var scaled = new JVector[vertices.Length];
        for (int i = 0; i < vertices.Length; i++) scaled[i] = vertices[i] * scale;
        var mesh = new TriangleMesh(scaled, triangles, ignoreDegenerated: true);
        for (int i = 0; i < mesh.Indices.Length; i++) into.Add(new TriangleColliderShape(this, mesh, i));
    }

    internal override bool ShapeChanged() => !ReferenceEquals(vertices, builtVertices) || !ReferenceEquals(triangles, builtTriangles) || meshVersion != builtVersion;

    internal override void AddOutline(List<DebugLine> lines)
    {
        foreach (RigidBodyShape s in shapes)
        {
            if (s is not TriangleShape t) continue;
            t.GetWorldVertices(out JVector a, out JVector b, out JVector c);
            lines.Add(new DebugLine(a, b, false));
            lines.Add(new DebugLine(b, c, false));
            lines.Add(new DebugLine(c, a, false));
        }
    }
}
