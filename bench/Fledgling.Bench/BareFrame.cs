using System.Numerics;
using Fledgling.Platform.Rendering;
using Fledgling.Platform.UI;
using RL = Raylib_cs;
using Texture2D = Fledgling.Platform.Rendering.Texture2D;

namespace Fledgling.Bench;

/// <summary>
/// One frame of the engine captured as plain draw data, drawn again and again with nothing but Raylib calls:
/// per camera its clear or sky, the merged static meshes and the visible dynamic ones with their materials'
/// uniforms and textures, line quads and particle billboards, then its post-effect blits through the same
/// render targets; then the UI rectangles, sprites and glyph runs. What it leaves out: the cut-out of a
/// "not equal" mask (such graphics are drawn whole), debug overlays (machine states, collider outlines) and
/// texture filter changes made after load.
/// </summary>
internal sealed unsafe partial class BareFrame : IDisposable
{
    private readonly List<CameraPass> passes = new();
    private readonly List<UiOp> ui = new();
    private readonly Dictionary<Shader, GpuShader> shaders = new();
    private readonly Dictionary<Texture2D, RL.Texture2D> textures = new();
    private readonly Dictionary<RenderImage, RL.RenderTexture2D> images = new();
    private readonly Dictionary<Mesh, RL.Mesh[]> meshes = new();
    private readonly Dictionary<MeshData, RL.Mesh> merged = new();
    private readonly Dictionary<Fledgling.Platform.Rendering.Texture2D, RL.Texture2D> sprites = new();
    private readonly Dictionary<string, FontLibrary?> fonts = new(StringComparer.Ordinal);
    private RL.Material material;
    private readonly RL.Shader defaultShader;
    private readonly RL.Texture2D particleTexture;
    private readonly int width;
    private readonly int height;
    private RenderImage? frameImage;
    private int frame;
    private readonly List<(RL.Mesh[] Parts, Matrix4x4 Model)> casters = new();
    private readonly ShadowMap shadowMap = new();
    private GpuShader? depthShader;
    private ShadowView shadowView;
    private int shadowSize;
    private CameraPass? current;

    /// <summary>DrawMesh calls in one bare frame (each part of a mesh counts, as in the engine's figure).</summary>
    public int MeshDraws { get; private set; }

    /// <summary>UI rectangles, sprites, world-space quads and glyph runs drawn in one bare frame.</summary>
    public int UiDraws => ui.Count(op => op.Kind is not (UiKind.ScissorBegin or UiKind.ScissorEnd));

    public int GlyphRuns => ui.Count(op => op.Kind == UiKind.Glyphs);

    public int Blits => passes.Sum(p => p.Blits.Count) + (frameImage != null ? 1 : 0);

    public int Billboards => passes.Sum(p => p.Additive.Count + p.Alpha.Count);

    /// <summary>Graphics under a "not equal" mask, drawn whole here (the engine leaves a hole).</summary>
    public int CutOutsDrawnWhole { get; private set; }

    /// <summary>Whether the frame has a shadowing sun (the shadow pass and its lookups are drawn).</summary>
    public bool CastsShadows => depthShader != null;

    /// <summary>False draws the frame with no shadow pass and no lookups, to price them against the same frame.</summary>
    public bool Shadowed { get; set; } = true;

    private bool ShadowsDrawn => Shadowed && depthShader != null;

    /// <summary>Draws the captured frame between the caller's BeginDrawing and EndDrawing.</summary>
    public void Draw()
    {
        bool shadowed = DrawShadowMap();
        RL.Raylib.ClearBackground(RL.Color.Black);
        RL.RenderTexture2D? whole = frameImage != null ? images[frameImage] : null;
        foreach (CameraPass pass in passes) DrawPass(pass, whole);
        if (whole is { } f) Copy(f.Texture, true, null, null);
        if (shadowed) ShadowMap.Unbind();
        DrawUi();
    }

    /// <summary>The same shadow pass as the renderer's, over the captured casters.</summary>
    private bool DrawShadowMap()
    {
        if (!Shadowed || depthShader is not { } depth) return false;
        shadowMap.Begin(shadowView, shadowSize);
        material.Shader = depth.Handle;
        foreach ((RL.Mesh[] parts, Matrix4x4 model) in casters)
        {
            foreach (RL.Mesh part in parts) RL.Raylib.DrawMesh(part, material, model);
        }
        shadowMap.End();
        shadowMap.Bind();
        return true;
    }

    public void Frame()
    {
        RL.Raylib.BeginDrawing();
        Draw();
        RL.Raylib.EndDrawing();
    }

    private void DrawPass(CameraPass pass, RL.RenderTexture2D? whole)
    {
        // the look's uniforms are set once per camera pass, as the renderer does
        frame++;
        current = pass;
        RL.RenderTexture2D? target = whole ?? (pass.Blits.Count > 0 ? images[pass.CameraImage!] : null);
        if (target is { } t) RL.Raylib.BeginTextureMode(t);
        switch (pass.Clear)
        {
            case ClearKind.Depth:
                RL.Rlgl.DrawRenderBatchActive();
                Fledgling.Platform.Rendering.Gl.ClearDepth();
                break;
            case ClearKind.Sky:
                RL.Raylib.ClearBackground(pass.ClearColor);
                DrawSky(pass);
                break;
            default:
                RL.Raylib.ClearBackground(pass.ClearColor);
                break;
        }
        RL.Raylib.BeginMode3D(pass.Camera);
        RL.Rlgl.SetMatrixProjection(pass.Projection);
        foreach (MeshDraw d in pass.Draws)
        {
            BindMaterial(d.Material);
            int bound = Properties(d.Material);
            foreach (RL.Mesh part in d.Parts) RL.Raylib.DrawMesh(part, material, d.Model);
            Unbind(bound);
        }
        DrawLines(pass.Lines);
        DrawBillboards(pass, pass.Additive, RL.BlendMode.Additive);
        DrawBillboards(pass, pass.Alpha, RL.BlendMode.Alpha);
        RL.Raylib.EndMode3D();
        if (target != null) RL.Raylib.EndTextureMode();
        foreach (BlitOp b in pass.Blits) Blit(b);
    }

    private void DrawSky(CameraPass pass)
    {
        GpuShader sky = pass.Sky!.Shader!;
        RL.Raylib.BeginShaderMode(sky.Handle);
        RL.Raylib.SetShaderValueMatrix(sky.Handle, sky.InvViewProj, pass.InverseViewProjection);
        RL.Raylib.SetShaderValue(sky.Handle, sky.ScreenSize, new Vector2(width, height), RL.ShaderUniformDataType.Vec2);
        int bound = Properties(pass.Sky);
        RL.Raylib.DrawRectangle(0, 0, width, height, RL.Color.White);
        RL.Raylib.EndShaderMode();
        Unbind(bound);
    }

    private void BindMaterial(MaterialState m)
    {
        material.Shader = m.Shader?.Handle ?? defaultShader;
        material.Maps[(int)RL.MaterialMapIndex.Albedo].Texture = m.Albedo;
        material.Maps[(int)RL.MaterialMapIndex.Albedo].Color = m.Color;
    }

    /// <summary>The material's uniforms and extra textures, in the order the engine sets them; returns the texture units bound.</summary>
    private int Properties(MaterialState m)
    {
        if (m.Shader is not { } shader) return 0;
        RL.Shader s = shader.Handle;
        RL.Raylib.SetShaderValue(s, shader.TexTiling, m.Tiling, RL.ShaderUniformDataType.Vec2);
        RL.Raylib.SetShaderValue(s, shader.TexOffset, m.Offset, RL.ShaderUniformDataType.Vec2);
        if (shader.LightFrame != frame)
        {
            shader.LightFrame = frame;
            current!.Look.Apply(shader, ShadowsDrawn, shadowView);
        }
        foreach ((int loc, float v) in m.Floats) RL.Raylib.SetShaderValue(s, loc, v, RL.ShaderUniformDataType.Float);
        foreach ((int loc, int v) in m.Ints) RL.Raylib.SetShaderValue(s, loc, v, RL.ShaderUniformDataType.Int);
        foreach ((int loc, Vector4 v) in m.Vectors) RL.Raylib.SetShaderValue(s, loc, v, RL.ShaderUniformDataType.Vec4);
        int slot = 0;
        foreach ((int loc, RL.Texture2D t) in m.Textures)
        {
            slot++;
            RL.Rlgl.ActiveTextureSlot(slot);
            RL.Rlgl.EnableTexture(t.Id);
            RL.Raylib.SetShaderValue(s, loc, slot, RL.ShaderUniformDataType.Int);
        }
        if (slot > 0) RL.Rlgl.ActiveTextureSlot(0);
        return slot;
    }

    private static void Unbind(int count)
    {
        if (count == 0) return;
        for (int slot = 1; slot <= count; slot++)
        {
            RL.Rlgl.ActiveTextureSlot(slot);
            RL.Rlgl.DisableTexture();
        }
        RL.Rlgl.ActiveTextureSlot(0);
    }

    private static void DrawLines(LineVertex[] lines)
    {
        if (lines.Length == 0) return;
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.DisableBackfaceCulling();
        RL.Rlgl.Begin(0x0004);
        foreach (LineVertex v in lines)
        {
            RL.Rlgl.Color4ub(v.Color.R, v.Color.G, v.Color.B, v.Color.A);
            RL.Rlgl.Vertex3f(v.Position.X, v.Position.Y, v.Position.Z);
        }
        RL.Rlgl.End();
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.EnableBackfaceCulling();
    }

    private void DrawBillboards(CameraPass pass, List<Billboard> billboards, RL.BlendMode blend)
    {
        if (billboards.Count == 0) return;
        RL.Raylib.BeginBlendMode(blend);
        RL.Rlgl.DisableDepthMask();
        foreach (Billboard b in billboards) RL.Raylib.DrawBillboard(pass.Camera, particleTexture, b.Position, b.Size, b.Color);
        RL.Raylib.EndBlendMode();
        RL.Rlgl.EnableDepthMask();
    }

    private void Blit(BlitOp b)
    {
        RL.Texture2D source = b.SourceImage != null ? images[b.SourceImage].Texture : b.SourceTexture;
        RL.RenderTexture2D? destination = b.Destination.IsScreen ? null : images[b.Destination];
        Copy(source, b.SourceImage != null, destination, b.Material);
    }

    /// <summary>A full-size copy with the engine's blend factors, through a material's shader when given.</summary>
    private void Copy(RL.Texture2D source, bool flipped, RL.RenderTexture2D? destination, MaterialState? through)
    {
        if (destination is { } d) RL.Raylib.BeginTextureMode(d);
        RL.Rlgl.SetBlendFactorsSeparate(0x0302, 0x0303, 1, 0x0303, 0x8006, 0x8006);
        RL.Raylib.BeginBlendMode(RL.BlendMode.CustomSeparate);
        int bound = 0;
        bool shaded = through?.Shader != null;
        if (shaded)
        {
            RL.Raylib.BeginShaderMode(through!.Shader!.Handle);
            bound = Properties(through);
        }
        var src = new RL.Rectangle(0, 0, source.Width, flipped ? -source.Height : source.Height);
        int w = destination?.Texture.Width ?? width, h = destination?.Texture.Height ?? height;
        RL.Raylib.DrawTexturePro(source, src, new RL.Rectangle(0, 0, w, h), Vector2.Zero, 0f, RL.Color.White);
        if (shaded) RL.Raylib.EndShaderMode();
        RL.Raylib.EndBlendMode();
        Unbind(bound);
        if (destination != null) RL.Raylib.EndTextureMode();
    }

    private void DrawUi()
    {
        RL.Rlgl.DrawRenderBatchActive();
        foreach (UiOp op in ui)
        {
            switch (op.Kind)
            {
                case UiKind.Rectangle:
                    RL.Raylib.DrawRectangleRec(op.Dest, op.Color);
                    break;
                case UiKind.Sprite:
                    RL.Raylib.DrawTexturePro(op.Texture, op.Source, op.Dest, Vector2.Zero, 0f, op.Color);
                    break;
                case UiKind.Quad:
                    Vector2[] p = op.Corners!;
                    // both windings, as the painter draws them: the panel may face either way after projection
                    RL.Raylib.DrawTriangle(p[0], p[1], p[2], op.Color);
                    RL.Raylib.DrawTriangle(p[0], p[2], p[3], op.Color);
                    RL.Raylib.DrawTriangle(p[0], p[2], p[1], op.Color);
                    RL.Raylib.DrawTriangle(p[0], p[3], p[2], op.Color);
                    break;
                case UiKind.Glyphs:
                    int[] codepoints = op.Codepoints!;
                    fixed (int* cps = codepoints)
                    {
                        RL.Raylib.DrawTextCodepoints(op.Font, cps, codepoints.Length, op.At, op.Size, 0f, op.Color);
                    }
                    break;
                case UiKind.ScissorBegin:
                    RL.Raylib.BeginScissorMode((int)op.Dest.X, (int)op.Dest.Y, (int)op.Dest.Width, (int)op.Dest.Height);
                    break;
                case UiKind.ScissorEnd:
                    RL.Raylib.EndScissorMode();
                    break;
            }
        }
        RL.Rlgl.DrawRenderBatchActive();
    }

    public void Dispose()
    {
        foreach (RL.Mesh m in merged.Values) RL.Raylib.UnloadMesh(m);
        foreach (RL.Mesh[] parts in meshes.Values)
        {
            foreach (RL.Mesh m in parts) RL.Raylib.UnloadMesh(m);
        }
        foreach (RL.Texture2D t in textures.Values) RL.Raylib.UnloadTexture(t);
        foreach (RL.Texture2D t in sprites.Values) RL.Raylib.UnloadTexture(t);
        foreach (RL.RenderTexture2D t in images.Values) RL.Raylib.UnloadRenderTexture(t);
        foreach (GpuShader s in shaders.Values)
        {
            if (s.Valid) RL.Raylib.UnloadShader(s.Handle);
        }
        foreach (FontLibrary? f in fonts.Values) f?.Dispose();
        shadowMap.Dispose();
        RL.Raylib.UnloadTexture(particleTexture);
        material.Shader = defaultShader;
        material.Maps[(int)RL.MaterialMapIndex.Albedo].Texture = new RL.Texture2D { Id = RL.Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1 };
        RL.Raylib.UnloadMaterial(material);
    }
}
