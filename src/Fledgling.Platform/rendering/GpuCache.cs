using System.Numerics;
using Fledgling.Platform.Core;
using RL = Raylib_cs;

namespace Fledgling.Platform.Rendering;

/// <summary>GPU copies of meshes, textures, shaders and render images, made on first use and kept for the run.</summary>
internal sealed unsafe class GpuCache : IDisposable
{
    private readonly Dictionary<Mesh, GpuMesh> meshes = new();
    private readonly Dictionary<MeshData, GpuMesh> merged = new();
    private readonly Dictionary<Texture2D, TextureEntry> textures = new();
    private readonly Dictionary<Shader, GpuShader> shaders = new();
    private readonly Dictionary<RenderImage, RL.RenderTexture2D> images = new();

    public sealed class GpuMesh
    {
        public RL.Mesh[] Parts = Array.Empty<RL.Mesh>();
        public Vector3 Center;
        public float Radius;
    }

    private sealed class TextureEntry
    {
        public RL.Texture2D Handle;
        public bool Repeat;
        public bool Bilinear;
    }

    public GpuShader Shader(Shader shader)
    {
        if (!shaders.TryGetValue(shader, out GpuShader? gpu) || gpu.Version != shader.Version)
        {
            // sources edited while the game runs: the old program goes
            if (gpu is { Valid: true }) RL.Raylib.UnloadShader(gpu.Handle);
            gpu = GpuShader.Compile(shader);
            shaders[shader] = gpu;
        }
        return gpu;
    }

    public GpuMesh? Mesh(Mesh mesh)
    {
        if (meshes.TryGetValue(mesh, out GpuMesh? gpu)) return gpu;
        if (mesh.Data != null) gpu = Upload(mesh.Data);
        else if (mesh.ModelFile != null) gpu = LoadModel(mesh);
        if (gpu != null) meshes[mesh] = gpu;
        return gpu;
    }

    /// <summary>GPU copy of merged static geometry (freed with <see cref="FreeMerged"/>).</summary>
    public GpuMesh Merged(MeshData data)
    {
        if (!merged.TryGetValue(data, out GpuMesh? gpu))
        {
            gpu = Upload(data);
            merged[data] = gpu;
        }
        return gpu;
    }

    /// <summary>Frees the GPU copy of one merged mesh, if it was uploaded.</summary>
    public void FreeMerged(MeshData data)
    {
        if (!merged.Remove(data, out GpuMesh? gpu)) return;
        foreach (RL.Mesh part in gpu.Parts) RL.Raylib.UnloadMesh(part);
    }

    public void FreeMerged()
    {
        foreach (GpuMesh m in merged.Values)
        {
            foreach (RL.Mesh part in m.Parts) RL.Raylib.UnloadMesh(part);
        }
        merged.Clear();
    }

    private static GpuMesh Upload(MeshData data) =>
        new() { Parts = [UploadMesh(data)], Center = data.BoundsCenter, Radius = data.BoundsRadius };

    /// <summary>Copies mesh data into a new Raylib mesh on the GPU (the bench's bare loop uses it too).</summary>
    internal static RL.Mesh UploadMesh(MeshData data)
    {
        var mesh = new RL.Mesh(data.VertexCount, data.TriangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        data.Positions.CopyTo(mesh.VerticesAs<Vector3>());
        data.Normals.CopyTo(mesh.NormalsAs<Vector3>());
        data.Uvs.CopyTo(mesh.TexCoordsAs<Vector2>());
        data.Indices.CopyTo(mesh.IndicesAs<ushort>());
        RL.Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    private static GpuMesh? LoadModel(Mesh mesh)
    {
        RL.Model model = RL.Raylib.LoadModel(mesh.ModelFile!);
        if (model.MeshCount <= 0)
        {
            Log.Warning($"mesh '{mesh.AssetPath}': the model file has no meshes");
            return null;
        }
        var parts = new RL.Mesh[model.MeshCount];
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < parts.Length; i++)
        {
            parts[i] = model.Meshes[i];
            RL.BoundingBox box = RL.Raylib.GetMeshBoundingBox(parts[i]);
            min = Vector3.Min(min, box.Min);
            max = Vector3.Max(max, box.Max);
        }
        // The meshes stay alive; only the model's own arrays and materials are released.
        RL.Raylib.MemFree(model.Meshes);
        for (int i = 0; i < model.MaterialCount; i++) RL.Raylib.UnloadMaterial(model.Materials[i]);
        RL.Raylib.MemFree(model.Materials);
        RL.Raylib.MemFree(model.MeshMaterial);
        if (model.Bones != null) RL.Raylib.MemFree(model.Bones);
        if (model.BindPose != null) RL.Raylib.MemFree(model.BindPose);
        Vector3 center = (min + max) * 0.5f;
        return new GpuMesh { Parts = parts, Center = center, Radius = Vector3.Distance(max, center) };
    }

    /// <summary>The GPU texture to sample for a texture (render images are stored upside down).</summary>
    public RL.Texture2D Texture(Texture texture, out bool flipped)
    {
        flipped = false;
        switch (texture)
        {
            case RenderImage image:
                flipped = true;
                return Image(image).Texture;
            case Texture2D picture:
                return Picture(picture);
            default:
                return Default;
        }
    }

    public static RL.Texture2D Default => new() { Id = RL.Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR8G8B8A8 };

    private RL.Texture2D Picture(Texture2D picture)
    {
        if (!textures.TryGetValue(picture, out TextureEntry? entry))
        {
            entry = new TextureEntry { Handle = LoadPicture(picture), Repeat = !picture.Repeat, Bilinear = !picture.Bilinear };
            textures[picture] = entry;
        }
        if (entry.Handle.Id != 0 && (entry.Repeat != picture.Repeat || entry.Bilinear != picture.Bilinear))
        {
            entry.Repeat = picture.Repeat;
            entry.Bilinear = picture.Bilinear;
            RL.Raylib.SetTextureWrap(entry.Handle, picture.Repeat ? RL.TextureWrap.Repeat : RL.TextureWrap.Clamp);
            RL.Raylib.SetTextureFilter(entry.Handle, Filter(picture));
        }
        return entry.Handle.Id != 0 ? entry.Handle : Default;
    }

    /// <summary>
    /// Uploads a picture with a full mipmap chain made on the CPU (the GPU's own pass is slow on a software GL),
    /// so textures tiled far across the world fade to their average instead of sparkling. The bench loads its
    /// pictures the same way.
    /// </summary>
    internal static RL.Texture2D LoadPicture(Texture2D picture)
    {
        RL.Image image;
        if (picture.File != null)
        {
            image = RL.Raylib.LoadImage(picture.File);
            if (image.Data == null)
            {
                Log.Warning($"texture '{picture}' could not be loaded");
                return default;
            }
        }
        else
        {
            fixed (byte* pixels = picture.Pixels)
            {
                var view = new RL.Image { Data = pixels, Width = picture.Width, Height = picture.Height, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR8G8B8A8 };
                image = RL.Raylib.ImageCopy(view);
            }
        }
        RL.Raylib.ImageMipmaps(&image);
        RL.Texture2D t = RL.Raylib.LoadTextureFromImage(image);
        RL.Raylib.UnloadImage(image);
        return t;
    }

    /// <summary>Bilinear from the nearest mipmap for smooth pictures (no far-ground sparkle, and cheaper on a software GL than blending two mipmaps), point for crisp ones; never anisotropic, which a software GL pays for dearly.</summary>
    internal static RL.TextureFilter Filter(Texture2D picture) => picture.Bilinear ? RL.TextureFilter.Bilinear : RL.TextureFilter.Point;

    /// <summary>The render texture behind an image, created (cleared to transparent) on first use.</summary>
    public RL.RenderTexture2D Image(RenderImage image)
    {
        if (images.TryGetValue(image, out RL.RenderTexture2D target)) return target;
        if (image.HasDepth)
        {
            target = RL.Raylib.LoadRenderTexture(image.Width, image.Height);
        }
        else
        {
            uint fbo = RL.Rlgl.LoadFramebuffer();
            uint tex = RL.Rlgl.LoadTexture(null, image.Width, image.Height, RL.PixelFormat.UncompressedR8G8B8A8, 1);
            RL.Rlgl.FramebufferAttach(fbo, tex, RL.FramebufferAttachType.ColorChannel0, RL.FramebufferAttachTextureType.Texture2D, 0);
            if (!RL.Rlgl.FramebufferComplete(fbo)) Log.Warning($"{image}: the framebuffer is incomplete");
            target = new RL.RenderTexture2D
            {
                Id = fbo,
                Texture = new RL.Texture2D { Id = tex, Width = image.Width, Height = image.Height, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR8G8B8A8 },
            };
        }
        RL.Raylib.SetTextureWrap(target.Texture, RL.TextureWrap.Clamp);
        // smooth by default so a copy to a smaller image averages (a cheap blur)
        RL.Raylib.SetTextureFilter(target.Texture, image.Bilinear ? RL.TextureFilter.Bilinear : RL.TextureFilter.Point);
        RL.Raylib.BeginTextureMode(target);
        RL.Raylib.ClearBackground(RL.Color.Blank);
        RL.Raylib.EndTextureMode();
        images[image] = target;
        return target;
    }

    public void Release(RenderImage image)
    {
        if (images.Remove(image, out RL.RenderTexture2D target)) RL.Raylib.UnloadRenderTexture(target);
    }

    public void Dispose()
    {
        FreeMerged();
        foreach (GpuMesh m in meshes.Values)
        {
            foreach (RL.Mesh part in m.Parts) RL.Raylib.UnloadMesh(part);
        }
        meshes.Clear();
        foreach (TextureEntry t in textures.Values)
        {
            if (t.Handle.Id != 0) RL.Raylib.UnloadTexture(t.Handle);
        }
        textures.Clear();
        foreach (GpuShader s in shaders.Values)
        {
            if (s.Valid) RL.Raylib.UnloadShader(s.Handle);
        }
        shaders.Clear();
        foreach (RL.RenderTexture2D t in images.Values) RL.Raylib.UnloadRenderTexture(t);
        images.Clear();
    }
}
