using Fledgling.Platform.Core;

namespace Fledgling.Platform.Rendering;

/// <summary>
/// Draws the mesh of the entity's <see cref="MeshFilter"/> with <see cref="material"/> (the default lit
/// white material when none). A static renderer promises that its entity does not move, so the renderer may
/// merge it with other static geometry of the same material.
/// </summary>
public sealed class MeshRenderer : Component
{
    /// <summary>The material, possibly shared with other renderers (a content asset).</summary>
    public Material? material;
    public bool isStatic;

    private MeshFilter? filter;
    private Material? instance;

    /// <summary>
    /// This renderer's own copy of its material, made on first use; changes to it affect only this renderer.
    /// </summary>
    public Material? InstanceMaterial
    {
        get
        {
            if (material == null) return null;
            if (material != instance)
            {
                instance?.Destroy();
                instance = new Material(material);
                material = instance;
            }
            return instance;
        }
    }

    /// <summary>The mesh to draw, from the entity's mesh filter; null when there is none.</summary>
    public Mesh? Mesh
    {
        get
        {
            if (!Component.Exists(filter)) filter = GetComponent<MeshFilter>();
            return filter?.mesh;
        }
    }

    public override void OnEnable() => Engine.GetSystem<RenderWorld>().Add(this);

    public override void OnStart()
    {
        if (GetComponent<MeshFilter>() == null) Log.Warning($"{Transform.Path}: MeshRenderer has no MeshFilter beside it; nothing is drawn");
    }

    public override void OnDisable() => Engine.GetSystem<RenderWorld>().Remove(this);

    public override void OnDestroy() => instance?.Destroy();
}
