using System.Numerics;
using Fledgling.Platform.Core;
using RL = Raylib_cs;

namespace Fledgling.Platform.Rendering;

/// <summary>
/// Draws the scene with Raylib inside the window host's frame: every enabled camera in depth order (clear or
/// skybox, static batches, meshes, lines, particles, then the camera's post effects), then the engine's
/// overlay drawers (the UI). Only constructed for windowed runs; it first touches the GPU inside the first
/// frame, when the window exists.
/// </summary>
public sealed unsafe partial class RaylibRenderer : IFrameRenderer, IImagePipeline, IDisposable
{
    private readonly Engine engine;
    private readonly RenderWorld world;
    private readonly GpuCache gpu = new();
    private readonly StaticBatcher batcher = new();
    private readonly PostEffectChain chain = new();
    private readonly List<Camera> cameraOrder = new();
    private readonly List<IOverlayDrawer> overlays = new();
    private readonly List<ICameraDrawer> cameraDrawers = new();
    private int overlaySystemCount = -1;
    private bool initialised;
    private RL.Material drawMaterial;
    private RL.Shader defaultShader;
    private RL.Texture2D particleTexture;
    private Material? defaultMaterial;
    private RenderImage? screenImage;
    private RenderImage? cameraImage;
    private RenderImage? frameImage;
    private int passNumber;

    // per-camera state
    private RL.Camera3D rlCamera;
    private Frustum frustum;
    private int cullingMask;

    public RaylibRenderer(Engine engine)
    {
        this.engine = engine;
        world = engine.GetSystem<RenderWorld>();
        // shaders can be asked about before the first frame (effects check support on creation): compile once
        // the window exists, judge by the sources before that
        Graphics.ShaderCompiler = s => RL.Raylib.IsWindowReady() ? gpu.Shader(s).Valid : null;
    }

    /// <summary>Draw calls issued for meshes in the last frame (static batches count once).</summary>
    public int MeshDrawCalls { get; private set; }

    public void Render(Engine e)
    {
        Initialise();
        MeshDrawCalls = 0;
        // the framebuffer's size, which follows a full-screen toggle (the reported window size does not)
        int w = RL.Raylib.GetRenderWidth(), h = RL.Raylib.GetRenderHeight();
        if (screenImage == null || screenImage.Width != w || screenImage.Height != h) Resize(w, h);

        if (batcher.Refresh(world.Renderers))
        {
            foreach (MeshData old in batcher.Retired) gpu.FreeMerged(old);
        }

        SortCameras();
        shadowed = DrawShadowMap();
        RL.Raylib.ClearBackground(RL.Color.Black);
        // A depth-only camera with effects works on everything drawn before it, which a back buffer cannot
        // hand over; then every camera draws into one frame image that goes to the screen at the end.
        RenderImage? frame = NeedsFrameImage() ? frameImage : null;
        for (int i = 0; i < cameraOrder.Count; i++) RenderCamera(cameraOrder[i], frame);
        if (frame != null) Blit(frame, screenImage!, null);
        if (shadowed) ShadowMap.Unbind();
        DrawOverlays();
    }

    private void Initialise()
    {
        if (initialised) return;
        initialised = true;
        drawMaterial = RL.Raylib.LoadMaterialDefault();
        defaultShader = drawMaterial.Shader;
        RL.Image dot = RL.Raylib.GenImageGradientRadial(32, 32, 0f, RL.Color.White, RL.Color.Blank);
        particleTexture = RL.Raylib.LoadTextureFromImage(dot);
        RL.Raylib.UnloadImage(dot);
        Shader? lit = engine.Resources.Load<Shader>(RenderAssets.LitShader);
        depthShader = engine.Resources.Load<Shader>(RenderAssets.ShadowDepthShader);
        defaultMaterial = new Material(lit, "default");
        Graphics.Pipeline = this;
    }

    private void Resize(int w, int h)
    {
        world.ScreenWidth = w;
        world.ScreenHeight = h;
        screenImage = RenderImage.Screen(w, h);
        cameraImage?.Destroy();
        cameraImage = new RenderImage(w, h, depth: true);
        frameImage?.Destroy();
        frameImage = new RenderImage(w, h, depth: true);
        RenderImage.ClearPool();
    }

    private void SortCameras()
    {
        cameraOrder.Clear();
        IReadOnlyList<Camera> cameras = world.Cameras;
        for (int i = 0; i < cameras.Count; i++)
        {
            Camera c = cameras[i];
            if (!c.IsActiveAndEnabled) continue;
            int at = cameraOrder.Count;
            while (at > 0 && cameraOrder[at - 1].depth > c.depth) at--;
            cameraOrder.Insert(at, c);
        }
    }

    private void DrawOverlays()
    {
        FindDrawers();
        for (int i = 0; i < overlays.Count; i++)
        {
            try { overlays[i].DrawOverlay(); }
            catch (Exception ex) { Log.Exception(ex, overlays[i].GetType().Name); }
            RL.Rlgl.DrawRenderBatchActive();
        }
    }

    private void DrawWithCamera(Camera camera)
    {
        FindDrawers();
        for (int i = 0; i < cameraDrawers.Count; i++)
        {
            try { cameraDrawers[i].DrawWithCamera(camera); }
            catch (Exception ex) { Log.Exception(ex, cameraDrawers[i].GetType().Name); }
            RL.Rlgl.DrawRenderBatchActive();
        }
    }

    /// <summary>The systems that draw overlays and camera layers, found again when the set of systems changes.</summary>
    private void FindDrawers()
    {
        IReadOnlyList<IEngineSystem> systems = engine.Systems;
        if (systems.Count != overlaySystemCount)
        {
            overlaySystemCount = systems.Count;
            overlays.Clear();
            cameraDrawers.Clear();
            for (int i = 0; i < systems.Count; i++)
            {
                if (systems[i] is ICameraDrawer c) cameraDrawers.Add(c);
                if (systems[i] is not IOverlayDrawer d) continue;
                int at = overlays.Count;
                while (at > 0 && overlays[at - 1].OverlayOrder > d.OverlayOrder) at--;
                overlays.Insert(at, d);
            }
        }
    }

    private bool NeedsFrameImage()
    {
        for (int i = 1; i < cameraOrder.Count; i++)
        {
            if (cameraOrder[i].clearFlags == CameraClearFlags.Depth && CollectEffects(cameraOrder[i]) > 0) return true;
        }
        return false;
    }

    private int CollectEffects(Camera camera)
    {
        try { return chain.Collect(camera); }
        catch (Exception ex) { Log.Exception(ex, camera.Entity.Name); return 0; }
    }

    /// <summary>Draws one camera onto the screen, or into the frame image when one is in use.</summary>
    private void RenderCamera(Camera camera, RenderImage? frame)
    {
        int effects = CollectEffects(camera);
        RenderImage? target = frame ?? (effects > 0 ? cameraImage : null);
        if (target != null) RL.Raylib.BeginTextureMode(gpu.Image(target));

        Transform t = camera.Transform;
        int w = screenImage!.Width, h = screenImage.Height;
        float aspect = h > 0 ? (float)w / h : 1f;
        float near = MathF.Max(camera.nearClip, 0.001f);
        float far = MathF.Max(camera.farClip, near + 0.01f);
        rlCamera = RlSpace.Camera(t.Position, t.Rotation, camera.fieldOfView);
        Matrix4x4 view = RlSpace.View(rlCamera);
        Matrix4x4 projection = RlSpace.Projection(Math.Clamp(camera.fieldOfView, 0.01f, 179f), aspect, near, far);
        Matrix4x4 viewProjection = RlSpace.ViewProjection(view, projection);
        frustum = Frustum.FromViewProjection(viewProjection);
        cullingMask = camera.cullingMask;
        passNumber++;
        look = SceneLook.For(world, camera, rlCamera.Position);

        Clear(camera, viewProjection, w, h);

        RL.Raylib.BeginMode3D(rlCamera);
        RL.Rlgl.SetMatrixProjection(projection);
        DrawStatics();
        DrawRenderers();
        DrawLines();
        DrawParticles();
        DrawColliderOutlines();
        RL.Raylib.EndMode3D();
        DrawWithCamera(camera);

        if (target != null) RL.Raylib.EndTextureMode();
        if (effects == 0) return;
        if (frame == null)
        {
            chain.Run(cameraImage!, screenImage);
            return;
        }
        RenderImage result = RenderImage.GetTemporary(w, h);
        chain.Run(frame, result);
        Blit(result, frame, null);
        RenderImage.ReleaseTemporary(result);
    }

    private void Clear(Camera camera, in Matrix4x4 viewProjection, int w, int h)
    {
        switch (camera.clearFlags)
        {
            case CameraClearFlags.Depth:
                RL.Rlgl.DrawRenderBatchActive();
                Gl.ClearDepth();
                return;
            case CameraClearFlags.Skybox when world.Skybox is { IsDestroyed: false, Shader: not null } sky:
                RL.Raylib.ClearBackground(ToRl(camera.clearColor));
                DrawSky(sky, viewProjection, w, h);
                return;
            default:
                RL.Raylib.ClearBackground(ToRl(camera.clearColor));
                return;
        }
    }

    private void DrawSky(Material sky, in Matrix4x4 viewProjection, int w, int h)
    {
        GpuShader shader = gpu.Shader(sky.Shader!);
        if (!shader.Valid) return;
        Matrix4x4.Invert(viewProjection, out Matrix4x4 inverse);
        RL.Raylib.BeginShaderMode(shader.Handle);
        RL.Raylib.SetShaderValueMatrix(shader.Handle, shader.InvViewProj, inverse);
        RL.Raylib.SetShaderValue(shader.Handle, shader.ScreenSize, new Vector2(w, h), RL.ShaderUniformDataType.Vec2);
        int bound = ApplyProperties(shader, sky, skipMainTexture: false);
        RL.Raylib.DrawRectangle(0, 0, w, h, RL.Color.White);
        RL.Raylib.EndShaderMode();
        UnbindExtraTextures(bound);
    }

    internal static RL.Color ToRl(Color c) => new(Color.Byte(c.R), Color.Byte(c.G), Color.Byte(c.B), Color.Byte(c.A));

    public void Dispose()
    {
        if (!initialised) return;
        RenderImage.ClearPool();
        shadowMap.Dispose();
        gpu.Dispose();
        RL.Raylib.UnloadTexture(particleTexture);
        // the shared draw material owns only its maps array once the default shader and texture are back
        drawMaterial.Shader = defaultShader;
        drawMaterial.Maps[(int)RL.MaterialMapIndex.Albedo].Texture = GpuCache.Default;
        RL.Raylib.UnloadMaterial(drawMaterial);
        if (Graphics.Pipeline == this) Graphics.Pipeline = null;
        Graphics.ShaderCompiler = null;
        initialised = false;
    }
}
