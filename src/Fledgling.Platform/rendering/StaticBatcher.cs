using System.Numerics;
using System.Runtime.CompilerServices;
using Fledgling.Platform.Core;

namespace Fledgling.Platform.Rendering;

/// <summary>
/// Merges the geometry of enabled static renderers into one mesh per material and layer (split at 65,535
/// vertices), so a level of many boxes costs a few draw calls. Rebuilt when the set of static renderers, their
/// meshes, materials, layers or placements change.
/// </summary>
internal sealed class StaticBatcher
{
    private const int MaxVertices = 65535;
    private readonly List<Batch> batches = new();
    private readonly HashSet<MeshRenderer> members = new();
    private int signature;
    private bool built;

    public sealed class Batch(Material? material, int layer, MeshData data)
    {
        public Material? Material { get; } = material;
        public int Layer { get; } = layer;
        public MeshData Data { get; } = data;
    }

    public IReadOnlyList<Batch> Batches => batches;

    /// <summary>True when the renderer is drawn as part of a batch.</summary>
    public bool Contains(MeshRenderer renderer) => members.Contains(renderer);

    /// <summary>Brings the batches up to date; returns true when they were rebuilt.</summary>
    public bool Refresh(IReadOnlyList<MeshRenderer> renderers)
    {
        var hash = new HashCode();
        for (int i = 0; i < renderers.Count; i++)
        {
            MeshRenderer r = renderers[i];
            if (!IsCandidate(r)) continue;
            hash.Add(RuntimeHelpers.GetHashCode(r));
            hash.Add(r.Transform.Version);
            hash.Add(RuntimeHelpers.GetHashCode(r.Mesh!));
            hash.Add(r.material == null ? 0 : RuntimeHelpers.GetHashCode(r.material));
            hash.Add(r.Entity.Layer);
        }
        int now = hash.ToHashCode();
        if (built && now == signature) return false;
        signature = now;
        built = true;
        Rebuild(renderers);
        return true;
    }

    private static bool IsCandidate(MeshRenderer r) => r.isStatic && r.IsActiveAndEnabled && r.Mesh?.Data != null;

    private void Rebuild(IReadOnlyList<MeshRenderer> renderers)
    {
        batches.Clear();
        members.Clear();
        var groups = new Dictionary<(Material?, int), List<MeshRenderer>>();
        var order = new List<(Material?, int)>();
        for (int i = 0; i < renderers.Count; i++)
        {
            MeshRenderer r = renderers[i];
            if (!IsCandidate(r)) continue;
            var key = (r.material, r.Entity.Layer);
            if (!groups.TryGetValue(key, out List<MeshRenderer>? list))
            {
                list = new List<MeshRenderer>();
                groups[key] = list;
                order.Add(key);
            }
            list.Add(r);
            members.Add(r);
        }
        foreach (var key in order) Merge(key.Item1, key.Item2, groups[key]);
    }

    private void Merge(Material? material, int layer, List<MeshRenderer> group)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var indices = new List<ushort>();
        foreach (MeshRenderer r in group)
        {
            MeshData data = r.Mesh!.Data!;
            if (positions.Count + data.VertexCount > MaxVertices && positions.Count > 0)
            {
                Flush();
            }
            Transform t = r.Transform;
            Matrix4x4 model = Matrix4x4.Transpose(RlSpace.Model(t.Position, t.Rotation, t.LossyScale));
            Matrix4x4.Invert(model, out Matrix4x4 inverse);
            Matrix4x4 normalMatrix = Matrix4x4.Transpose(inverse);
            int start = positions.Count;
            for (int v = 0; v < data.VertexCount; v++)
            {
                positions.Add(Vector3.Transform(data.Positions[v], model));
                Vector3 n = Vector3.TransformNormal(data.Normals[v], normalMatrix);
                normals.Add(n.LengthSquared() > 0f ? Vector3.Normalize(n) : n);
                uvs.Add(data.Uvs[v]);
            }
            foreach (ushort index in data.Indices) indices.Add((ushort)(start + index));
        }
        if (positions.Count > 0) Flush();

        void Flush()
        {
            batches.Add(new Batch(material, layer, new MeshData(positions.ToArray(), normals.ToArray(), uvs.ToArray(), indices.ToArray())));
            positions.Clear();
            normals.Clear();
            uvs.Clear();
            indices.Clear();
        }
    }
}
