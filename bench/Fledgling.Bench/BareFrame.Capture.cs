/*
 * Runs once, from the constructor, and leaves behind the lists that Draw replays. Cameras are
 * sorted, a shared frame image is chosen if one is needed, then CapturePass fills one CameraPass
 * per camera, followed by the shadow casters and the UI. Helpers such as State, Target, Picture,
 * Shader and MeshParts turn engine objects into GPU copies, and dictionaries keyed by the engine
 * object let passes share them. Dispose frees what those dictionaries hold, so a new upload has to
 * be entered in one. The size, the fallback material and frameImage must be set before the first
 * CapturePass, which reads them.
 */
using System.Numerics;
using System.Reflection;
using Fledgling.Platform.Core;
using Fledgling.Platform.Rendering;
using Fledgling.Platform.UI;
using RL = Raylib_cs;
using Texture2D = Fledgling.Platform.Rendering.Texture2D;

namespace Fledgling.Bench;

/// <summary>
/// Building the bare frame from the engine's state after a frame, with the renderer's own rules: camera order by
/// depth, culling masks and frustum tests, the static batcher's merge of the same renderers, the camera's effect
/// chain (run once against a recording image pipeline, so each effect's blits and materials are its own), and the
/// UI tree with the glyph runs its texts were last laid out into. GPU copies are made here, outside the timed loop.
/// </summary>
internal sealed unsafe partial class BareFrame
{
    /// <summary>
    /// The layout type and its properties are found by name, so renaming one still compiles. The
    /// lookup then gives null and CaptureText adds no glyph runs.
    /// </summary>
    private static readonly Type? textCache = typeof(Text).Assembly.GetType("Fledgling.Platform.UI.TextCache");
    private static readonly PropertyInfo? piecesOfLayout = textCache?.GetProperty("Pieces");
    private static readonly PropertyInfo? codepointsOfLayout = textCache?.GetProperty("Codepoints");
    private readonly ContentRoot content;
    /// <summary>
    /// Stands in for a null or destroyed material in State, and lends its shader when a material's
    /// own is missing or invalid.
    /// </summary>
    private readonly Material fallback;

    /// <summary>
    /// Needs an open Raylib window, because it reads the render size and uploads to the GPU
    /// straight away.
    /// </summary>
    public BareFrame(Engine engine)
    {
        content = engine.Content;
        width = RL.Raylib.GetRenderWidth();
        height = RL.Raylib.GetRenderHeight();
        material = RL.Raylib.LoadMaterialDefault();
        defaultShader = material.Shader;
        // A white dot fading to transparent, tinted by each billboard's colour when drawn. The CPU
        // image can go once the texture is uploaded.
        RL.Image dot = RL.Raylib.GenImageGradientRadial(32, 32, 0f, RL.Color.White, RL.Color.Blank);
        particleTexture = RL.Raylib.LoadTextureFromImage(dot);
        RL.Raylib.UnloadImage(dot);

        RenderWorld world = engine.GetSystem<RenderWorld>();
        Shader? lit = engine.Resources.Load<Shader>(RenderAssets.LitShader);
        fallback = new Material(lit, "default");
        var batcher = new StaticBatcher();
        // Must come before any pass is captured: the passes draw the batches and skip the
        // renderers that the batcher contains.
        batcher.Refresh(world.Renderers);
        var cameras = new List<Platform.Rendering.Camera>();
        foreach (Platform.Rendering.Camera c in world.Cameras)
        {
            if (!c.IsActiveAndEnabled) continue;
            // Insertion by depth that keeps the world's order for equal depths. With depths 0, 5,
            // 0 the third camera moves past the 5, stops at the first 0 and lands at index 1.
            int at = cameras.Count;
            while (at > 0 && cameras[at - 1].depth > c.depth) at--;
            cameras.Insert(at, c);
        }
        var chain = new PostEffectChain();
        // Starts at the second camera, since only a later one can draw over an earlier picture. If
        // such a camera keeps the colour and has effects, they must read what the cameras before
        // it drew, so the whole frame goes into one shared image.
        for (int i = 1; i < cameras.Count; i++)
        {
            if (cameras[i].clearFlags == CameraClearFlags.Depth && chain.Collect(cameras[i]) > 0) frameImage = new RenderImage(width, height, depth: true);
        }
        // Registered before the passes, so Target finds the image and leaves it alone.
        if (frameImage != null) images[frameImage] = RL.Raylib.LoadRenderTexture(width, height);
        foreach (Platform.Rendering.Camera c in cameras) passes.Add(CapturePass(c, world, batcher, chain));
        CaptureCasters(engine, world, batcher);
        CaptureUi(engine);
    }

    /// <summary>
    /// Collects what one camera sees into a CameraPass. Visibility is decided here once, so
    /// replaying does no culling.
    /// </summary>
    private CameraPass CapturePass(Platform.Rendering.Camera camera, RenderWorld world, StaticBatcher batcher, PostEffectChain chain)
    {
        Transform t = camera.Transform;
        float aspect = height > 0 ? (float)width / height : 1f;
        // Keeps the depth range valid: near 0 and far 0 become 0.001 and 0.011.
        float near = MathF.Max(camera.nearClip, 0.001f);
        float far = MathF.Max(camera.farClip, near + 0.01f);
        RL.Camera3D rl = RlSpace.Camera(t.Position, t.Rotation, camera.fieldOfView);
        // DrawPass sets this matrix after BeginMode3D, so these limits on near, far and field of
        // view hold in the replay too.
        Matrix4x4 projection = RlSpace.Projection(Math.Clamp(camera.fieldOfView, 0.01f, 179f), aspect, near, far);
        Matrix4x4 viewProjection = RlSpace.ViewProjection(RlSpace.View(rl), projection);
        Matrix4x4.Invert(viewProjection, out Matrix4x4 inverse);
        Frustum frustum = Frustum.FromViewProjection(viewProjection);
        var pass = new CameraPass(rl, projection, inverse, RendererColor(camera.clearColor), SceneLook.For(world, camera, rl.Position));
        // Clear starts as Color, so a skybox whose shader is missing or invalid ends as a plain
        // colour clear. DrawSky uses the sky's shader without a null check and relies on this
        // test.
        if (camera.clearFlags == CameraClearFlags.Depth) pass.Clear = ClearKind.Depth;
        else if (camera.clearFlags == CameraClearFlags.Skybox && world.Skybox is { IsDestroyed: false, Shader: not null } sky && Shader(sky.Shader) is { Valid: true })
        {
            pass.Clear = ClearKind.Sky;
            // The sky is drawn without BindMaterial, so its main texture has to be among the extra
            // textures.
            pass.Sky = State(sky, skipMainTexture: false);
        }
        int mask = camera.cullingMask;

        foreach (StaticBatcher.Batch b in batcher.Batches)
        {
            // A layer is one bit of the mask: layer 3 is tested with the value 8.
            if ((mask & (1 << b.Layer)) == 0 || !frustum.Contains(b.Data.BoundsCenter, b.Data.BoundsRadius)) continue;
            // Identity, because merged vertices are already in world space.
            pass.Draws.Add(new MeshDraw([Merged(b.Data)], State(b.Material), Matrix4x4.Identity));
        }
        foreach (PlacedMesh d in DynamicMeshes(world, batcher, mask))
        {
            if (frustum.Contains(d.Center, d.Radius)) pass.Draws.Add(new MeshDraw(d.Parts, State(d.Renderer.material), d.Model));
        }
        // Adds up over the cameras and counts parts: a three-part model seen by two cameras counts
        // six. Shadow casters are not included.
        MeshDraws += pass.Draws.Sum(d => d.Parts.Length);
        // Built per camera, as the line quads are turned towards this camera's position.
        pass.Lines = Lines(world, mask, rl.Position);
        foreach (ParticleEmitter e in world.Emitters)
        {
            // Emitters are tested by layer only, with no frustum test. Size and colour are fixed
            // at the particle's age now.
            if (e.ParticleCount == 0 || !e.IsActiveAndEnabled || (mask & (1 << e.Entity.Layer)) == 0) continue;
            foreach (ParticleEmitter.Particle p in e.Live)
            {
                (float size, Color color) = e.Look(p.Age);
                (e.additive ? pass.Additive : pass.Alpha).Add(new Billboard(RlSpace.ToRl(p.Position), size, RendererColor(color)));
            }
        }
        CaptureEffects(camera, chain, pass);
        return pass;
    }

    /// <summary>
    /// Runs the camera's effects once with a recording pipeline in place of the renderer, into stand-in images,
    /// and keeps the blits they asked for, each with a GPU target of the same size in the bare frame.
    /// </summary>
    private void CaptureEffects(Platform.Rendering.Camera camera, PostEffectChain chain, CameraPass pass)
    {
        // Without effects there is no camera image and no blit, so DrawPass draws to the shared
        // image if there is one, otherwise to the screen.
        if (chain.Collect(camera) == 0) return;
        IImagePipeline? renderer = Graphics.Pipeline;
        var recorder = new Recorder();
        // The pipeline is global state, so the finally block puts the renderer back even when an
        // effect throws.
        Graphics.Pipeline = recorder;
        RenderImage screen = RenderImage.Screen(width, height);
        try
        {
            // With no shared image the camera draws into its own image and the chain ends on the
            // screen. With one, the chain reads the shared image into a temporary and the result
            // is copied back, so later cameras draw on top of it. Draw copies the shared image to
            // the screen at the end.
            if (frameImage == null)
            {
                pass.CameraImage = new RenderImage(width, height, depth: true);
                chain.Run(pass.CameraImage, screen);
            }
            else
            {
                RenderImage result = RenderImage.GetTemporary(width, height);
                chain.Run(frameImage, result);
                // Has to run while the recorder is in place, so that this copy becomes one of the
                // kept blits.
                Graphics.Blit(result, frameImage);
                RenderImage.ReleaseTemporary(result);
            }
        }
        finally
        {
            Graphics.Pipeline = renderer;
        }
        // Entered before the loop, so Target does not make a second one for the same image.
        if (pass.CameraImage != null) images[pass.CameraImage] = RL.Raylib.LoadRenderTexture(width, height);
        foreach ((Texture source, RenderImage destination, Material? through) in recorder.Blits)
        {
            RenderImage? sourceImage = source as RenderImage;
            if (sourceImage != null) Target(sourceImage);
            if (!destination.IsScreen) Target(destination);
            // Stays default for a render image, whose texture Blit looks up through SourceImage
            // instead.
            RL.Texture2D sourceTexture = source is Texture2D picture ? Picture(picture) : default;
            // Copy draws the source texture itself, so the material's main texture is left out. A
            // null material means a plain copy.
            pass.Blits.Add(new BlitOp(sourceImage, sourceTexture, destination, through != null ? State(through, skipMainTexture: true) : null));
        }
    }

    /// <summary>
    /// Gives an image its GPU target on first use. Several blits and materials may name the same
    /// image and must meet in the same target.
    /// </summary>
    private void Target(RenderImage image)
    {
        if (images.ContainsKey(image)) return;
        images[image] = image.HasDepth ? RL.Raylib.LoadRenderTexture(image.Width, image.Height) : NoDepthTarget(image.Width, image.Height);
        RL.Raylib.SetTextureWrap(images[image].Texture, RL.TextureWrap.Clamp);
        RL.Raylib.SetTextureFilter(images[image].Texture, image.Bilinear ? RL.TextureFilter.Bilinear : RL.TextureFilter.Point);
    }

    /// <summary>
    /// Built by hand because Raylib's LoadRenderTexture attaches a depth buffer as well. Null pixel
    /// data only reserves the storage.
    /// </summary>
    private static RL.RenderTexture2D NoDepthTarget(int w, int h)
    {
        uint fbo = RL.Rlgl.LoadFramebuffer();
        uint tex = RL.Rlgl.LoadTexture(null, w, h, RL.PixelFormat.UncompressedR8G8B8A8, 1);
        RL.Rlgl.FramebufferAttach(fbo, tex, RL.FramebufferAttachType.ColorChannel0, RL.FramebufferAttachTextureType.Texture2D, 0);
        return new RL.RenderTexture2D { Id = fbo, Texture = new RL.Texture2D { Id = tex, Width = w, Height = h, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR8G8B8A8 } };
    }

    /// <summary>
    /// Turns each segment into two triangles that face the eye. Fewer than two points give no
    /// segments.
    /// </summary>
    private static LineVertex[] Lines(RenderWorld world, int mask, Vector3 eye)
    {
        var vertices = new List<LineVertex>();
        foreach (LineRenderer line in world.Lines)
        {
            if (!line.IsActiveAndEnabled || (mask & (1 << line.Entity.Layer)) == 0) continue;
            Vector3[] points = line.positions;
            int segments = points.Length - 1;
            float half = line.width * 0.5f;
            for (int k = 0; k < segments; k++)
            {
                Vector3 a = RlSpace.ToRl(points[k]), b = RlSpace.ToRl(points[k + 1]);
                // The cross product is at right angles to both the segment and the direction to
                // the eye, so stepping along it widens the line across the view.
                Vector3 side = Vector3.Cross(b - a, eye - (a + b) * 0.5f);
                // A zero-length segment, or one pointing straight at the eye, has no sideways
                // direction, and normalizing it would give invalid numbers.
                if (side.LengthSquared() < 1e-12f) continue;
                side = Vector3.Normalize(side) * half;
                // Colours follow the point index, not the length: with four points, the middle
                // segment blends from 1/3 to 2/3.
                RL.Color ca = RendererColor(Color.Lerp(line.startColor, line.endColor, (float)k / segments));
                RL.Color cb = RendererColor(Color.Lerp(line.startColor, line.endColor, (float)(k + 1) / segments));
                vertices.AddRange([new(a - side, ca), new(a + side, ca), new(b + side, cb), new(a - side, ca), new(b + side, cb), new(b - side, cb)]);
            }
        }
        return vertices.ToArray();
    }

    /// <summary>
    /// Returns the mesh's GPU parts: one from mesh data, or one per mesh in a model file. Null
    /// means nothing to draw; that result is not cached, so the next call tries again.
    /// </summary>
    private RL.Mesh[]? MeshParts(Mesh mesh)
    {
        if (meshes.TryGetValue(mesh, out RL.Mesh[]? parts)) return parts;
        if (mesh.Data != null) parts = [GpuCache.UploadMesh(mesh.Data)];
        else if (mesh.ModelFile != null)
        {
            RL.Model model = RL.Raylib.LoadModel(mesh.ModelFile);
            parts = new RL.Mesh[model.MeshCount];
            for (int i = 0; i < parts.Length; i++) parts[i] = model.Meshes[i];
        }
        if (parts is { Length: > 0 }) meshes[mesh] = parts;
        return parts is { Length: > 0 } ? parts : null;
    }

    /// <summary>The enabled meshes on the mask's layers that no static batch holds, placed in the world with their bounds.</summary>
    private IEnumerable<PlacedMesh> DynamicMeshes(RenderWorld world, StaticBatcher batcher, int mask)
    {
        foreach (MeshRenderer r in world.Renderers)
        {
            // This is a lazy iterator: each camera and the caster pass walk it anew, and a mesh is
            // uploaded when first reached, then reused from the cache.
            if (!r.IsActiveAndEnabled || (mask & (1 << r.Entity.Layer)) == 0 || batcher.Contains(r) || r.Mesh is not { } mesh) continue;
            if (MeshParts(mesh) is not { } parts) continue;
            // Bounds are found in mesh space and then placed by the model matrix and scale,
            // because callers test them against world-space volumes.
            Transform rt = r.Transform;
            Vector3 scale = rt.LossyScale;
            Matrix4x4 model = RlSpace.Model(rt.Position, rt.Rotation, scale);
            (Vector3 localCenter, float localRadius) = Bounds(mesh, parts);
            (Vector3 center, float radius) = RlSpace.Placed(model, scale, localCenter, localRadius);
            yield return new PlacedMesh(r, parts, model, center, radius);
        }
    }

    /// <summary>A merged static batch on the GPU, uploaded once for every camera's pass and the shadow casters.</summary>
    private RL.Mesh Merged(MeshData data)
    {
        if (!merged.TryGetValue(data, out RL.Mesh gpu)) merged[data] = gpu = GpuCache.UploadMesh(data);
        return gpu;
    }

    /// <summary>
    /// Gives a bounding sphere in mesh space. The parts must not be empty, which MeshParts ensures.
    /// </summary>
    private static (Vector3, float) Bounds(Mesh mesh, RL.Mesh[] parts)
    {
        if (mesh.Data != null) return (mesh.Data.BoundsCenter, mesh.Data.BoundsRadius);
        // Starts inside out, so the first box replaces both ends. Boxes (0,0,0)-(2,2,2) and
        // (2,0,0)-(4,2,2) give centre (2,1,1) and radius about 2.45, half the diagonal.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (RL.Mesh part in parts)
        {
            RL.BoundingBox box = RL.Raylib.GetMeshBoundingBox(part);
            min = Vector3.Min(min, box.Min);
            max = Vector3.Max(max, box.Max);
        }
        Vector3 center = (min + max) * 0.5f;
        return (center, Vector3.Distance(max, center));
    }

    /// <summary>What one DrawMesh or blit needs from a material, resolved to the bare frame's own shader and textures.</summary>
    private MaterialState State(Material? m, bool skipMainTexture = true)
    {
        m = m == null || m.IsDestroyed ? fallback : m;
        GpuShader? shader = m.Shader != null ? Shader(m.Shader) : null;
        // Tries the material's own shader, then the fallback's. If neither is valid it stays null
        // and BindMaterial uses Raylib's default shader.
        if (shader is not { Valid: true } && fallback.Shader != null) shader = Shader(fallback.Shader);
        if (shader is not { Valid: true }) shader = null;
        bool flipped = m.MainTexture is RenderImage;
        RL.Texture2D albedo = m.MainTexture switch
        {
            RenderImage image => TargetTexture(image),
            Texture2D picture => Picture(picture),
            _ => DefaultTexture,
        };
        Vector2 tiling = m.MainTextureScale, offset = m.MainTextureOffset;
        if (flipped)
        {
            // Render textures are stored bottom row first, so V is mirrored. With tiling 2 and
            // offset 0.25, V becomes 0.75 - 2v, which is 1 - (2v + 0.25).
            tiling.Y = -tiling.Y;
            offset.Y = 1f - offset.Y;
        }
        var state = new MaterialState(shader, albedo, RendererColor(m.Color), tiling, offset);
        // The lists below hold uniform locations, which mean nothing without a shader.
        if (shader == null) return state;
        state.Floats.Add((shader.WorldTiling, m.WorldTiling));
        foreach (KeyValuePair<string, float> p in m.Floats) state.Floats.Add((shader.Location(p.Key), p.Value));
        foreach (KeyValuePair<string, int> p in m.Ints) state.Ints.Add((shader.Location(p.Key), p.Value));
        foreach (KeyValuePair<string, Vector4> p in m.Vectors) state.Vectors.Add((shader.Location(p.Key), p.Value));
        // Colours join the vectors, as both are uploaded as four floats.
        foreach (KeyValuePair<string, Color> p in m.Colors) state.Vectors.Add((shader.Location(p.Key), p.Value.ToVector4()));
        foreach (KeyValuePair<string, Texture?> p in m.Textures)
        {
            // The main texture is normally left out because it is already bound as the albedo map
            // or drawn as the blit's source.
            if (p.Value == null || (skipMainTexture && p.Key == Material.MainTex)) continue;
            int loc = shader.Location(p.Key);
            // A texture the shader does not use would still take up a texture unit in Properties.
            if (loc < 0) continue;
            state.Textures.Add((loc, p.Value switch { RenderImage image => TargetTexture(image), Texture2D picture => Picture(picture), _ => DefaultTexture }));
        }
        return state;
    }

    /// <summary>
    /// Makes the target if needed, so a material can be captured before any blit naming that image
    /// has been handled.
    /// </summary>
    private RL.Texture2D TargetTexture(RenderImage image)
    {
        Target(image);
        return images[image].Texture;
    }

    /// <summary>
    /// Raylib's own white pixel. It is not ours to unload, so it must stay out of the dictionaries
    /// that Dispose empties.
    /// </summary>
    private static RL.Texture2D DefaultTexture => new() { Id = RL.Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR8G8B8A8 };

    /// <summary>
    /// Compiles a shader once. A failed one is cached too, marked invalid, so callers must check
    /// Valid before using the handle.
    /// </summary>
    private GpuShader Shader(Shader shader)
    {
        if (!shaders.TryGetValue(shader, out GpuShader? bare))
        {
            RL.Shader handle = RL.Raylib.LoadShaderFromMemory(shader.VertexSource, shader.FragmentSource);
            bare = new GpuShader(handle, RL.Raylib.IsShaderValid(handle));
            shaders[shader] = bare;
        }
        return bare;
    }

    private RL.Texture2D Picture(Texture2D picture)
    {
        if (textures.TryGetValue(picture, out RL.Texture2D t)) return t;
        t = GpuCache.LoadPicture(picture);
        // A failed load is not cached: Dispose would otherwise unload the shared default texture.
        if (t.Id == 0) return DefaultTexture;
        RL.Raylib.SetTextureWrap(t, picture.Repeat ? RL.TextureWrap.Repeat : RL.TextureWrap.Clamp);
        RL.Raylib.SetTextureFilter(t, GpuCache.Filter(picture));
        textures[picture] = t;
        return t;
    }

    private static RL.Color RendererColor(Color c) => new(Color.Byte(c.R), Color.Byte(c.G), Color.Byte(c.B), Color.Byte(c.A));

    /// <summary>
    /// Color comes first so that it is the value of a pass whose Clear was not set.
    /// </summary>
    private enum ClearKind { Color, Sky, Depth }

    /// <summary>
    /// One camera's share of the replay. Sky is set whenever Clear is Sky, and a pass with blits
    /// has either its own CameraImage or the shared frame image; DrawPass depends on both.
    /// </summary>
    private sealed class CameraPass(RL.Camera3D camera, Matrix4x4 projection, Matrix4x4 inverseViewProjection, RL.Color clearColor, SceneLook look)
    {
        public SceneLook Look { get; } = look;
        public RL.Camera3D Camera { get; } = camera;
        public Matrix4x4 Projection { get; } = projection;
        public Matrix4x4 InverseViewProjection { get; } = inverseViewProjection;
        public RL.Color ClearColor { get; } = clearColor;
        public ClearKind Clear { get; set; }
        public MaterialState? Sky { get; set; }
        public List<MeshDraw> Draws { get; } = new();
        public LineVertex[] Lines { get; set; } = [];
        public List<Billboard> Additive { get; } = new();
        public List<Billboard> Alpha { get; } = new();
        public RenderImage? CameraImage { get; set; }
        public List<BlitOp> Blits { get; } = new();
    }

    /// <summary>
    /// Uniform values as they were at capture. The first item of each pair is a location in this
    /// Shader and is not valid for another one.
    /// </summary>
    private sealed class MaterialState(GpuShader? shader, RL.Texture2D albedo, RL.Color color, Vector2 tiling, Vector2 offset)
    {
        public GpuShader? Shader { get; } = shader;
        public RL.Texture2D Albedo { get; } = albedo;
        public RL.Color Color { get; } = color;
        public Vector2 Tiling { get; } = tiling;
        public Vector2 Offset { get; } = offset;
        public List<(int, float)> Floats { get; } = new();
        public List<(int, int)> Ints { get; } = new();
        public List<(int, Vector4)> Vectors { get; } = new();
        public List<(int, RL.Texture2D)> Textures { get; } = new();
    }

    /// <summary>
    /// The sun's shadow casters as the renderer picks them: with a shadowing sun and a main camera, every static
    /// batch and dynamic mesh on a layer the main camera draws whose bounds reach the sun's box.
    /// </summary>
    private void CaptureCasters(Engine engine, RenderWorld world, StaticBatcher batcher)
    {
        // Each early return leaves depthShader null, and that null is how the drawing code knows
        // there are no shadows.
        if (world.ShadowCaster is not { } sun || world.MainCamera is not { } camera) return;
        if (engine.Resources.Load<Shader>(RenderAssets.ShadowDepthShader) is not { } depth || Shader(depth) is not { Valid: true } shader) return;
        depthShader = shader;
        shadowView = ShadowView.ForCamera(world, camera, sun, width, height);
        shadowSize = world.ShadowResolution;
        // Casters follow the main camera's layers only. They are tested against the sun's box, not
        // the view, since an object out of sight can still throw a shadow into it.
        int mask = camera.cullingMask;
        foreach (StaticBatcher.Batch b in batcher.Batches)
        {
            if ((mask & (1 << b.Layer)) == 0 || !shadowView.Reaches(b.Data.BoundsCenter, b.Data.BoundsRadius)) continue;
            // No material is kept, as the shadow pass draws all casters with the one depth shader.
            casters.Add(([Merged(b.Data)], Matrix4x4.Identity));
        }
        foreach (PlacedMesh d in DynamicMeshes(world, batcher, mask))
        {
            if (shadowView.Reaches(d.Center, d.Radius)) casters.Add((d.Parts, d.Model));
        }
    }

    private readonly record struct PlacedMesh(MeshRenderer Renderer, RL.Mesh[] Parts, Matrix4x4 Model, Vector3 Center, float Radius);

    private readonly record struct MeshDraw(RL.Mesh[] Parts, MaterialState Material, Matrix4x4 Model);

    private readonly record struct LineVertex(Vector3 Position, RL.Color Color);

    private readonly record struct Billboard(Vector3 Position, float Size, RL.Color Color);

    /// <summary>
    /// SourceTexture counts only when SourceImage is null. The images are kept as keys, and Blit
    /// looks up their targets while drawing.
    /// </summary>
    private readonly record struct BlitOp(RenderImage? SourceImage, RL.Texture2D SourceTexture, RenderImage Destination, MaterialState? Material);

    /// <summary>Keeps the blits effects ask for instead of drawing them.</summary>
    private sealed class Recorder : IImagePipeline
    {
        /// <summary>
        /// In the order asked for, which the replay must keep because a later blit may read what an
        /// earlier one wrote.
        /// </summary>
        public List<(Texture, RenderImage, Material?)> Blits { get; } = new();

        public void Blit(Texture source, RenderImage destination, Material? material) => Blits.Add((source, destination, material));

        /// <summary>
        /// Does nothing, because the recorded blits still refer to the image and its GPU target
        /// lives until Dispose.
        /// </summary>
        public void Release(RenderImage image) { }
    }
}
