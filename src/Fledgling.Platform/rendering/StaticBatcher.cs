using System.Numerics;
using Fledgling.Platform.Core;

namespace Fledgling.Platform.Rendering;

/// <summary>
/// Merges the geometry of enabled static renderers into one mesh per material and layer (split at 65,535
/// vertices), so a level of many boxes costs a few draw calls. Only a group whose members, meshes or placements
/// changed is merged again: a scripted "static" box rebuilds its own group, not the level. Checking costs one
/// pass over the renderers and allocates nothing while nothing changes.
/// </summary>
internal sealed class StaticBatcher
{
    private const int MaxVertices = 65535;
    private readonly Dictionary<(Material?, int), Group> groups = new();
    private readonly List<Group> groupOrder = new();
    private readonly List<Batch> batches = new();
    private readonly HashSet<MeshRenderer> members = new();
    private readonly List<MeshData> retired = new();

    public sealed class Batch(Material? material, int layer, MeshData data)
    {
        public Material? Material { get; } = material;
        public int Layer { get; } = layer;
        public MeshData Data { get; } = data;
    }

    public IReadOnlyList<Batch> Batches => batches;

    /// <summary>How many material-and-layer groups have been merged since the batcher was made.</summary>
    public int GroupsMerged { get; private set; }

    /// <summary>Geometry of batches replaced by the last <see cref="Refresh"/>, whose GPU copies can go.</summary>
    public IReadOnlyList<MeshData> Retired => retired;

    /// <summary>True when the renderer is drawn as part of a batch.</summary>
    public bool Contains(MeshRenderer renderer) => members.Contains(renderer);

    /// <summary>Brings the batches up to date; returns true when any group was merged again.</summary>
    public bool Refresh(IReadOnlyList<MeshRenderer> renderers)
    {
        retired.Clear();
        for (int i = 0; i < groupOrder.Count; i++) groupOrder[i].Current.Clear();
        for (int i = 0; i < renderers.Count; i++)
        {
            MeshRenderer r = renderers[i];
            if (!IsCandidate(r)) continue;
            var key = (r.material, r.Entity.Layer);
            if (!groups.TryGetValue(key, out Group? group))
            {
                group = new Group(r.material, r.Entity.Layer);
                groups[key] = group;
                groupOrder.Add(group);
            }
            group.Current.Add(new Entry(r, r.Transform.Version, r.Mesh!));
        }

        bool changed = false;
        for (int i = groupOrder.Count - 1; i >= 0; i--)
        {
            Group group = groupOrder[i];
            if (Same(group.Current, group.Built)) continue;
            changed = true;
            foreach (Batch b in group.Batches) retired.Add(b.Data);
            group.Batches.Clear();
            group.Built.Clear();
            group.Built.AddRange(group.Current);
            if (group.Built.Count == 0)
            {
                groups.Remove((group.Material, group.Layer));
                groupOrder.RemoveAt(i);
                continue;
            }
            Merge(group);
            GroupsMerged++;
        }
        if (!changed) return false;

        batches.Clear();
        members.Clear();
        foreach (Group group in groupOrder)
        {
            batches.AddRange(group.Batches);
            foreach (Entry e in group.Built) members.Add(e.Renderer);
        }
        return true;
    }

    private static bool IsCandidate(MeshRenderer r) => r.isStatic && r.IsActiveAndEnabled && r.Mesh?.Data != null;

    private static bool Same(List<Entry> a, List<Entry> b)
    {
        if (a.Count != b.Count) return false;
        for (int i = 0; i < a.Count; i++)
        {
            if (a[i] != b[i]) return false;
        }
        return true;
    }

    private static void Merge(Group group)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var indices = new List<ushort>();
        foreach (Entry e in group.Built)
        {
            MeshData data = e.Mesh.Data!;
            if (positions.Count + data.VertexCount > MaxVertices && positions.Count > 0) Flush();
            Transform t = e.Renderer.Transform;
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
            group.Batches.Add(new Batch(group.Material, group.Layer, new MeshData(positions.ToArray(), normals.ToArray(), uvs.ToArray(), indices.ToArray())));
            positions.Clear();
            normals.Clear();
            uvs.Clear();
            indices.Clear();
        }
    }

    /// <summary>A renderer as it was merged: a move bumps the version, a new mesh changes the reference.</summary>
    private readonly record struct Entry(MeshRenderer Renderer, int Version, Mesh Mesh);

    private sealed class Group(Material? material, int layer)
    {
        public Material? Material { get; } = material;
        public int Layer { get; } = layer;
        public List<Entry> Current { get; } = new();
        public List<Entry> Built { get; } = new();
        public List<Batch> Batches { get; } = new();
    }
}
