/*
 * Issues the draw calls of one camera pass and copies images on the GPU. RenderCamera first sets
 * the frustum, culling mask, look and pass number, then calls the draw methods in the order static
 * batches, meshes, lines, particles. Both mesh paths end in DrawMesh, which fills one shared
 * Raylib material and gives the remaining properties to ApplyProperties. Whoever calls
 * ApplyProperties must draw while its textures are bound and then pass the returned count to
 * UnbindExtraTextures.
 */
using System.Numerics;
using Fledgling.Platform.Core;
using RL = Raylib_cs;

namespace Fledgling.Platform.Rendering;

/// <summary>The 3D pass: meshes with their materials, lines and particles; and the GPU side of image blits.</summary>
public sealed unsafe partial class RaylibRenderer
{
    private const int Triangles = 0x0004;

    private void DrawStatics()
    {
        IReadOnlyList<StaticBatcher.Batch> batches = batcher.Batches;
        for (int i = 0; i < batches.Count; i++)
        {
            StaticBatcher.Batch b = batches[i];
            // The mask holds one bit per layer: layer 3 is drawn only if bit value 8 is set.
            if ((cullingMask & (1 << b.Layer)) == 0) continue;
            GpuCache.GpuMesh mesh = gpu.Merged(b.Data);
            if (!frustum.Contains(mesh.Center, mesh.Radius)) continue;
            // The merged mesh is drawn and culled with its own coordinates, so the model matrix is
            // the identity.
            DrawMesh(mesh, b.Material, Matrix4x4.Identity);
        }
    }

    private void DrawRenderers()
    {
        IReadOnlyList<MeshRenderer> renderers = world.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            MeshRenderer r = renderers[i];
            // Renderers held by the batcher were already drawn by DrawStatics and would otherwise
            // appear twice.
            if (!r.IsActiveAndEnabled || (cullingMask & (1 << r.Entity.Layer)) == 0 || batcher.Contains(r)) continue;
            Mesh? mesh = r.Mesh;
            if (mesh == null) continue;
            GpuCache.GpuMesh? gm = gpu.Mesh(mesh);
            if (gm == null) continue;
            Transform t = r.Transform;
            Vector3 scale = t.LossyScale;
            Matrix4x4 model = RlSpace.Model(t.Position, t.Rotation, scale);
            (Vector3 center, float radius) = RlSpace.Placed(model, scale, gm.Center, gm.Radius);
            // The bounds tested here are the mesh's own sphere after placement by the model matrix
            // and scale, unlike the static path, which tests them unchanged.
            if (!frustum.Contains(center, radius)) continue;
            DrawMesh(gm, r.material, model);
        }
    }

    private void DrawMesh(GpuCache.GpuMesh mesh, Material? material, in Matrix4x4 model)
    {
        Material m = material == null || material.IsDestroyed ? defaultMaterial! : material;
        GpuShader? shader = m.Shader != null ? gpu.Shader(m.Shader) : null;
        // The shader falls back in steps: the material's own, then the default material's, then
        // Raylib's default, which gets the texture and colour but no properties.
        if (shader is not { Valid: true } && defaultMaterial!.Shader != null) shader = gpu.Shader(defaultMaterial.Shader);
        bool valid = shader is { Valid: true };
        drawMaterial.Shader = valid ? shader!.Handle : defaultShader;
        Texture? main = m.MainTexture;
        bool flipped = false;
        // The draw material is shared by every mesh, so the map is always written; skipping it for
        // a null texture would leave the previous mesh's texture in place.
        drawMaterial.Maps[(int)RL.MaterialMapIndex.Albedo].Texture = main != null ? gpu.Texture(main, out flipped) : GpuCache.Default;
        drawMaterial.Maps[(int)RL.MaterialMapIndex.Albedo].Color = ToRl(m.Color);
        int bound = valid ? ApplyProperties(shader!, m, skipMainTexture: true, flipped) : 0;
        for (int p = 0; p < mesh.Parts.Length; p++)
        {
            RL.Raylib.DrawMesh(mesh.Parts[p], drawMaterial, model);
            MeshDrawCalls++;
        }
        UnbindExtraTextures(bound);
    }

    /// <summary>Hands a material's properties to its shader as uniforms; returns how many extra texture units it bound.</summary>
    private int ApplyProperties(GpuShader shader, Material m, bool skipMainTexture, bool mainFlipped = false)
    {
        RL.Shader s = shader.Handle;
        Vector2 tiling = m.MainTextureScale, offset = m.MainTextureOffset;
        if (mainFlipped)
        {
            // a render image is stored bottom row first: sample it upside down so it shows upright
            tiling.Y = -tiling.Y;
            // Together the two changes turn v * tiling + offset into 1 minus that value: tiling 1
            // and offset 0.25 become -1 and 0.75, so v = 0.5 gives 0.25 instead of 0.75.
            offset.Y = 1f - offset.Y;
        }
        RL.Raylib.SetShaderValue(s, shader.TexTiling, tiling, RL.ShaderUniformDataType.Vec2);
        RL.Raylib.SetShaderValue(s, shader.TexOffset, offset, RL.ShaderUniformDataType.Vec2);
        RL.Raylib.SetShaderValue(s, shader.WorldTiling, m.WorldTiling, RL.ShaderUniformDataType.Float);
        // Uniforms stay in the shader between draws, so the scene look is sent once per shader and
        // camera pass, not for each mesh.
        if (shader.LightFrame != passNumber)
        {
            shader.LightFrame = passNumber;
            look.Apply(shader, shadowed, shadowView);
        }
        foreach (KeyValuePair<string, float> p in m.Floats) RL.Raylib.SetShaderValue(s, shader.Location(p.Key), p.Value, RL.ShaderUniformDataType.Float);
        foreach (KeyValuePair<string, int> p in m.Ints) RL.Raylib.SetShaderValue(s, shader.Location(p.Key), p.Value, RL.ShaderUniformDataType.Int);
        foreach (KeyValuePair<string, Vector4> p in m.Vectors) RL.Raylib.SetShaderValue(s, shader.Location(p.Key), p.Value, RL.ShaderUniformDataType.Vec4);
        foreach (KeyValuePair<string, Color> p in m.Colors) RL.Raylib.SetShaderValue(s, shader.Location(p.Key), p.Value.ToVector4(), RL.ShaderUniformDataType.Vec4);
        int slot = 0;
        foreach (KeyValuePair<string, Texture?> p in m.Textures)
        {
            if (p.Value == null || (skipMainTexture && p.Key == Material.MainTex)) continue;
            int loc = shader.Location(p.Key);
            // A negative location means the shader has no such uniform, so no texture unit is
            // spent on it.
            if (loc < 0) continue;
            RL.Texture2D texture = gpu.Texture(p.Value, out _);
            // Counting before use leaves unit 0 to the main texture; two extra textures take units
            // 1 and 2, and 2 is returned.
            slot++;
            RL.Rlgl.ActiveTextureSlot(slot);
            RL.Rlgl.EnableTexture(texture.Id);
            RL.Raylib.SetShaderValue(s, loc, slot, RL.ShaderUniformDataType.Int);
        }
        // Later texture binds go to the active unit, so unit 0 must be selected again.
        if (slot > 0) RL.Rlgl.ActiveTextureSlot(0);
        return slot;
    }

    private static void UnbindExtraTextures(int count)
    {
        if (count == 0) return;
        for (int slot = 1; slot <= count; slot++)
        {
            RL.Rlgl.ActiveTextureSlot(slot);
            RL.Rlgl.DisableTexture();
        }
        RL.Rlgl.ActiveTextureSlot(0);
    }

    private void DrawLines()
    {
        IReadOnlyList<LineRenderer> lines = world.Lines;
        if (lines.Count == 0) return;
        // Culling also applies at the flush, so queued geometry goes out before it is switched
        // off, and the strips go out below before it returns.
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.DisableBackfaceCulling();
        Vector3 eye = rlCamera.Position;
        for (int i = 0; i < lines.Count; i++)
        {
            LineRenderer line = lines[i];
            if (!line.IsActiveAndEnabled || (cullingMask & (1 << line.Entity.Layer)) == 0) continue;
            Vector3[] points = line.positions;
            int segments = points.Length - 1;
            // An empty array gives -1 and a single point 0; neither has a segment to draw.
            if (segments < 1) continue;
            float half = line.width * 0.5f;
            RL.Rlgl.Begin(Triangles);
            for (int k = 0; k < segments; k++)
            {
                Vector3 a = RlSpace.ToRl(points[k]), b = RlSpace.ToRl(points[k + 1]);
                // The cross product is perpendicular to both the segment and the line to the eye,
                // which turns the strip towards the camera. A width of 0.2 reaches 0.1 to each
                // side.
                Vector3 side = Vector3.Cross(b - a, eye - (a + b) * 0.5f);
                // A segment of no length, or one pointing straight at the eye, has no usable side
                // direction, and normalising it would give invalid numbers.
                if (side.LengthSquared() < 1e-12f) continue;
                side = Vector3.Normalize(side) * half;
                // Colours run by point index, not by distance: with three points the first segment
                // covers 0 to 0.5 and the second 0.5 to 1, so they match at the joint.
                RL.Color ca = ToRl(Color.Lerp(line.startColor, line.endColor, (float)k / segments));
                RL.Color cb = ToRl(Color.Lerp(line.startColor, line.endColor, (float)(k + 1) / segments));
                Vertex(a - side, ca);
                Vertex(a + side, ca);
                Vertex(b + side, cb);
                Vertex(a - side, ca);
                Vertex(b + side, cb);
                Vertex(b - side, cb);
            }
            RL.Rlgl.End();
        }
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.EnableBackfaceCulling();
    }

    private static void Vertex(Vector3 p, RL.Color c)
    {
        RL.Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        RL.Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private void DrawParticles()
    {
        IReadOnlyList<ParticleEmitter> emitters = world.Emitters;
        for (int pass = 0; pass < 2; pass++)
        {
            bool additive = pass == 0;
            bool begun = false;
            for (int i = 0; i < emitters.Count; i++)
            {
                ParticleEmitter e = emitters[i];
                // The blend test puts each emitter in exactly one pass, with additive ones drawn
                // before alpha-blended ones.
                if (e.additive != additive || e.ParticleCount == 0 || !e.IsActiveAndEnabled || (cullingMask & (1 << e.Entity.Layer)) == 0) continue;
                // State changes wait for the first emitter that qualifies, so a pass without one
                // leaves blending and the depth mask alone.
                if (!begun)
                {
                    begun = true;
                    RL.Raylib.BeginBlendMode(additive ? RL.BlendMode.Additive : RL.BlendMode.Alpha);
                    RL.Rlgl.DisableDepthMask();
                }
                foreach (ParticleEmitter.Particle p in e.Live)
                {
                    (float size, Color color) = e.Look(p.Age);
                    RL.Raylib.DrawBillboard(rlCamera, particleTexture, RlSpace.ToRl(p.Position), size, ToRl(color));
                }
            }
            if (begun)
            {
                RL.Raylib.EndBlendMode();
                RL.Rlgl.EnableDepthMask();
            }
        }
    }

    public void Blit(Texture source, RenderImage destination, Material? material)
    {
        // An image cannot be read while it is drawn into, and destroyed images have no content to
        // use; in these cases the destination stays as it was.
        if (source == destination || !destination.IsCreated || (source is RenderImage { IsCreated: false })) return;
        RL.Texture2D texture = gpu.Texture(source, out bool flipped);
        if (!destination.IsScreen) RL.Raylib.BeginTextureMode(gpu.Image(destination));
        // Without a material, or with a shader that is not valid, the blit becomes a plain copy.
        GpuShader? shader = material?.Shader != null ? gpu.Shader(material.Shader) : null;
        bool shaded = shader is { Valid: true };
        // colour mixes by the source alpha (an accumulating effect outputs alpha below 1); alpha composites
        // "over", so an opaque copy makes the destination opaque and mixing keeps an opaque one opaque
        RL.Rlgl.SetBlendFactorsSeparate(0x0302, 0x0303, 1, 0x0303, 0x8006, 0x8006);
        // This mode uses the factors set just above, so they must come first. Source alpha 0.25
        // over an opaque pixel mixes a quarter of the new colour with three quarters of the old,
        // and alpha stays 0.25 + 0.75 * 1 = 1.
        RL.Raylib.BeginBlendMode(RL.BlendMode.CustomSeparate);
        int bound = 0;
        if (shaded)
        {
            RL.Raylib.BeginShaderMode(shader!.Handle);
            // The main texture is skipped because DrawTexturePro supplies the source image itself.
            bound = ApplyProperties(shader, material!, skipMainTexture: true);
        }
        // A negative source height makes Raylib read the rows in reverse, which turns a flipped
        // image upright.
        var src = new RL.Rectangle(0, 0, texture.Width, flipped ? -texture.Height : texture.Height);
        RL.Raylib.DrawTexturePro(texture, src, new RL.Rectangle(0, 0, destination.Width, destination.Height), Vector2.Zero, 0f, RL.Color.White);
        if (shaded) RL.Raylib.EndShaderMode();
        RL.Raylib.EndBlendMode();
        // The quad is only queued until shader mode ends, so the extra textures must stay bound up
        // to here.
        UnbindExtraTextures(bound);
        if (!destination.IsScreen) RL.Raylib.EndTextureMode();
    }

    /// <summary>
    /// RenderImage.Destroy gets here through Graphics.Pipeline, which lets the image's GPU side go
    /// with it.
    /// </summary>
    public void Release(RenderImage image) => gpu.Release(image);
}
