using System.Numerics;
using Fledgling.Platform.Core;
using RL = Raylib_cs;

namespace Fledgling.Platform.Rendering;

/// <summary>The sun's shadow pass: once a frame, before the cameras, from the main camera's view.</summary>
public sealed partial class RaylibRenderer
{
    private readonly ShadowMap shadowMap = new();
    private Shader? depthShader;
    private ShadowView shadowView;
    private SceneLook look;
    private bool shadowed;

    /// <summary>
    /// Draws every caster the main camera can see a layer of (static batches and dynamic meshes; a layer only
    /// another camera draws, such as first-person arms, never casts) into the map and binds it; false when the
    /// scene has no shadowing sun, no camera or no working depth shader this frame.
    /// </summary>
    private bool DrawShadowMap()
    {
        if (world.ShadowCaster is not { } sun || world.MainCamera is not { } camera || depthShader == null) return false;
        GpuShader depth = gpu.Shader(depthShader);
        if (!depth.Valid) return false;
        shadowView = ShadowView.ForCamera(world, camera, sun, screenImage!.Width, screenImage.Height);

        shadowMap.Begin(shadowView, world.ShadowResolution);
        drawMaterial.Shader = depth.Handle;
        int mask = camera.cullingMask;
        IReadOnlyList<StaticBatcher.Batch> batches = batcher.Batches;
        for (int i = 0; i < batches.Count; i++)
        {
            StaticBatcher.Batch b = batches[i];
            if ((mask & (1 << b.Layer)) == 0) continue;
            GpuCache.GpuMesh mesh = gpu.Merged(b.Data);
            if (shadowView.Reaches(mesh.Center, mesh.Radius)) DrawCaster(mesh, Matrix4x4.Identity);
        }
        IReadOnlyList<MeshRenderer> renderers = world.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            MeshRenderer r = renderers[i];
            if (!r.IsActiveAndEnabled || (mask & (1 << r.Entity.Layer)) == 0 || batcher.Contains(r) || r.Mesh is not { } m) continue;
            GpuCache.GpuMesh? gm = gpu.Mesh(m);
            if (gm == null) continue;
            Transform rt = r.Transform;
            Vector3 scale = rt.LossyScale;
            Matrix4x4 model = RlSpace.Model(rt.Position, rt.Rotation, scale);
            (Vector3 center, float radius) = RlSpace.Placed(model, scale, gm.Center, gm.Radius);
            if (shadowView.Reaches(center, radius)) DrawCaster(gm, model);
        }
        shadowMap.End();
        shadowMap.Bind();
        return true;
    }

    private void DrawCaster(GpuCache.GpuMesh mesh, in Matrix4x4 model)
    {
        for (int p = 0; p < mesh.Parts.Length; p++) RL.Raylib.DrawMesh(mesh.Parts[p], drawMaterial, model);
    }
}
