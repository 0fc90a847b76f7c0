using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Fledgling.Platform.App;
using Fledgling.Platform.Core;
using Fledgling.Platform.Rendering;
using Fledgling.Platform.Scenes;
using RL = Raylib_cs;

namespace Fledgling.Bench;

/// <summary>
/// The sandbox plus 200 mixed primitives drawn by the engine's renderer, against a bare Raylib loop that
/// draws the same meshes with the same shaders, camera and sky, in one window and one process. Rounds
/// alternate between the two so drift hits both; the medians and their ratio are printed. A second figure
/// marks the 200 primitives static, so the renderer merges them.
/// </summary>
public static unsafe class RenderBench
{
    private const int Objects = 200;
    private const int Warmup = 60;
    private const int Rounds = 6;
    private const int FramesPerRound = 100;
    private const float Dt = 1f / 60f;

    private readonly record struct BareItem(RL.Mesh Mesh, RL.Color Color, RL.Texture2D Texture, Vector2 Tiling, Vector2 Offset, Matrix4x4 Model);

    public static int Run()
    {
        if (!WindowHost.DisplayAvailable())
        {
            Console.Error.WriteLine("bench --render: no X display; run it under xvfb-run -a -s \"-screen 0 1280x720x24\"");
            return 1;
        }
        ContentTypes.Register(typeof(Fledgling.App.Program).Assembly);
        RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.Warning);
        RL.Raylib.SetConfigFlags(RL.ConfigFlags.ResizableWindow); // as the window host opens it
        RL.Raylib.InitWindow(WindowHost.DefaultWidth, WindowHost.DefaultHeight, "bench");
        RL.Raylib.SetTargetFPS(0);
        try
        {
            using var engine = new Engine(ContentRoot.Locate(null));
            engine.Scenes.Source = new SceneFileSource(engine);
            RenderSetup.Install(engine, windowed: true);
            if (!engine.Scenes.LoadNow("sandbox"))
            {
                Console.Error.WriteLine("bench --render: the sandbox scene could not be loaded");
                return 2;
            }
            List<MeshRenderer> added = AddPrimitives(engine);
            Frame(engine);
            var bare = new BareLoop(engine);

            (double ours, double theirs, long alloc) = Compare(engine, bare);
            Print("dynamic", ours, theirs, alloc, engine);
            foreach (MeshRenderer r in added) r.isStatic = true;
            (ours, theirs, alloc) = Compare(engine, bare);
            Print("static", ours, theirs, alloc, engine);
            bare.Dispose();
            ((IDisposable)engine.Renderer!).Dispose();
        }
        finally
        {
            RL.Raylib.CloseWindow();
        }
        return 0;
    }

    private static void Print(string mode, double ours, double bare, long alloc, Engine engine)
    {
        int draws = ((RaylibRenderer)engine.Renderer!).MeshDrawCalls;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"render=sandbox+{Objects} primitives={mode} ours_ms_median={ours:0.000} bare_ms_median={bare:0.000} ratio={ours / bare:0.000} draw_calls={draws} alloc_bytes_per_frame={alloc}"));
    }

    private static List<MeshRenderer> AddPrimitives(Engine engine)
    {
        PrimitiveType[] types = [PrimitiveType.Cube, PrimitiveType.Sphere, PrimitiveType.Capsule, PrimitiveType.Cylinder];
        string[] materials = ["materials/sandbox-red.material.json", "materials/sandbox-blue.material.json", "materials/sandbox-yellow.material.json", "materials/white.material.json"];
        var added = new List<MeshRenderer>();
        for (int i = 0; i < Objects; i++)
        {
            Entity e = engine.Scene.CreateEntity($"Bench{i}");
            e.Transform.Position = new Vector3(-11.4f + (i % 20) * 1.2f, 0.5f, 4f + (i / 20) * 1.5f);
            e.Transform.LocalScale = new Vector3(0.6f);
            e.Transform.EulerAngles = new Vector3(0, i * 17 % 360, 0);
            e.AddComponent<MeshFilter>().mesh = Mesh.Primitive(types[i % types.Length]);
            MeshRenderer r = e.AddComponent<MeshRenderer>();
            r.material = engine.Resources.Load<Material>(materials[(i / 4) % materials.Length]);
            added.Add(r);
        }
        return added;
    }

    private static void Frame(Engine engine)
    {
        RL.Raylib.BeginDrawing();
        engine.Frame(Dt);
        RL.Raylib.EndDrawing();
    }

    private static (double Ours, double Bare, long AllocPerFrame) Compare(Engine engine, BareLoop bare)
    {
        for (int i = 0; i < Warmup; i++)
        {
            Frame(engine);
            bare.Frame();
        }
        var ours = new List<double>(Rounds * FramesPerRound);
        var theirs = new List<double>(Rounds * FramesPerRound);
        long allocated = 0;
        for (int round = 0; round < Rounds; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < FramesPerRound; i++)
            {
                long start = Stopwatch.GetTimestamp();
                Frame(engine);
                ours.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            for (int i = 0; i < FramesPerRound; i++)
            {
                long start = Stopwatch.GetTimestamp();
                bare.Frame();
                theirs.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }
        }
        return (Median(ours), Median(theirs), allocated / (Rounds * FramesPerRound));
    }

    private static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }

    /// <summary>The same picture drawn straight with Raylib: one DrawMesh per object, no engine in between.</summary>
    private sealed class BareLoop : IDisposable
    {
        private readonly List<BareItem> items = new();
        private readonly List<RL.Mesh> uploaded = new();
        private readonly RL.Shader lit;
        private readonly RL.Shader sky;
        private readonly RL.Material material;
        private readonly RL.Camera3D camera;
        private readonly Matrix4x4 projection;
        private readonly Matrix4x4 inverseViewProjection;
        private readonly RL.Color clear;
        private readonly Vector4[] skyColors;
        private readonly int litTiling, litOffset, litLightDir, litLightColor, litAmbient;
        private readonly int skyInverse, skyScreen, skyTop, skyHorizon, skyGround;
        private readonly Vector3 lightDir, lightColor, ambient;

        public BareLoop(Engine engine)
        {
            string shaders = Path.Combine(engine.Content.Directory, "shaders");
            lit = RL.Raylib.LoadShaderFromMemory(File.ReadAllText(Path.Combine(shaders, "lit.vs")), File.ReadAllText(Path.Combine(shaders, "lit.fs")));
            sky = RL.Raylib.LoadShaderFromMemory(null, File.ReadAllText(Path.Combine(shaders, "sky.fs")));
            litTiling = RL.Raylib.GetShaderLocation(lit, "texTiling");
            litOffset = RL.Raylib.GetShaderLocation(lit, "texOffset");
            litLightDir = RL.Raylib.GetShaderLocation(lit, "lightDir");
            litLightColor = RL.Raylib.GetShaderLocation(lit, "lightColor");
            litAmbient = RL.Raylib.GetShaderLocation(lit, "ambient");
            skyInverse = RL.Raylib.GetShaderLocation(sky, "invViewProj");
            skyScreen = RL.Raylib.GetShaderLocation(sky, "screenSize");
            skyTop = RL.Raylib.GetShaderLocation(sky, "_SkyColor");
            skyHorizon = RL.Raylib.GetShaderLocation(sky, "_HorizonColor");
            skyGround = RL.Raylib.GetShaderLocation(sky, "_GroundColor");
            material = RL.Raylib.LoadMaterialDefault();
            material.Shader = lit;

            RenderWorld world = engine.GetSystem<RenderWorld>();
            Platform.Rendering.Camera cam = world.MainCamera!;
            camera = RlSpace.Camera(cam.Transform.Position, cam.Transform.Rotation, cam.fieldOfView);
            projection = RlSpace.Projection(cam.fieldOfView, (float)RL.Raylib.GetScreenWidth() / RL.Raylib.GetScreenHeight(), cam.nearClip, cam.farClip);
            Matrix4x4.Invert(RlSpace.ViewProjection(RlSpace.View(camera), projection), out inverseViewProjection);
            clear = new RL.Color(Color.Byte(cam.clearColor.R), Color.Byte(cam.clearColor.G), Color.Byte(cam.clearColor.B), (byte)255);
            Material skybox = world.Skybox!;
            skyColors = [skybox.GetColor("_SkyColor").ToVector4(), skybox.GetColor("_HorizonColor").ToVector4(), skybox.GetColor("_GroundColor").ToVector4()];
            Light sun = world.Sun!;
            lightDir = RlSpace.ToRl(Vector3.Normalize(sun.Direction));
            lightColor = new Vector3(sun.color.R, sun.color.G, sun.color.B) * sun.intensity;
            ambient = world.Settings.Ambient;

            var meshes = new Dictionary<Mesh, RL.Mesh>();
            var textures = new Dictionary<string, RL.Texture2D>();
            foreach (MeshRenderer r in world.Renderers)
            {
                Mesh mesh = r.Mesh!;
                if (!meshes.TryGetValue(mesh, out RL.Mesh gpu))
                {
                    gpu = Upload(mesh.Data!);
                    meshes[mesh] = gpu;
                    uploaded.Add(gpu);
                }
                Material m = r.material!;
                RL.Texture2D texture = new() { Id = RL.Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR8G8B8A8 };
                if (m.MainTexture is Texture2D { File: { } file })
                {
                    if (!textures.TryGetValue(file, out texture))
                    {
                        texture = RL.Raylib.LoadTexture(file);
                        textures[file] = texture;
                    }
                }
                Transform t = r.Transform;
                Matrix4x4 model = RlSpace.Model(t.Position, t.Rotation, t.LossyScale);
                items.Add(new BareItem(gpu, new RL.Color(Color.Byte(m.Color.R), Color.Byte(m.Color.G), Color.Byte(m.Color.B), Color.Byte(m.Color.A)),
                    texture, m.MainTextureScale, m.MainTextureOffset, model));
            }
        }

        private static RL.Mesh Upload(MeshData data) => GpuCache.UploadMesh(data);

        public void Frame()
        {
            int w = RL.Raylib.GetScreenWidth(), h = RL.Raylib.GetScreenHeight();
            RL.Raylib.BeginDrawing();
            RL.Raylib.ClearBackground(clear);
            RL.Raylib.BeginShaderMode(sky);
            RL.Raylib.SetShaderValueMatrix(sky, skyInverse, inverseViewProjection);
            RL.Raylib.SetShaderValue(sky, skyScreen, new Vector2(w, h), RL.ShaderUniformDataType.Vec2);
            RL.Raylib.SetShaderValue(sky, skyTop, skyColors[0], RL.ShaderUniformDataType.Vec4);
            RL.Raylib.SetShaderValue(sky, skyHorizon, skyColors[1], RL.ShaderUniformDataType.Vec4);
            RL.Raylib.SetShaderValue(sky, skyGround, skyColors[2], RL.ShaderUniformDataType.Vec4);
            RL.Raylib.DrawRectangle(0, 0, w, h, RL.Color.White);
            RL.Raylib.EndShaderMode();
            RL.Raylib.BeginMode3D(camera);
            RL.Rlgl.SetMatrixProjection(projection);
            RL.Raylib.SetShaderValue(lit, litLightDir, lightDir, RL.ShaderUniformDataType.Vec3);
            RL.Raylib.SetShaderValue(lit, litLightColor, lightColor, RL.ShaderUniformDataType.Vec3);
            RL.Raylib.SetShaderValue(lit, litAmbient, ambient, RL.ShaderUniformDataType.Vec3);
            foreach (BareItem item in items)
            {
                material.Maps[0].Texture = item.Texture;
                material.Maps[0].Color = item.Color;
                RL.Raylib.SetShaderValue(lit, litTiling, item.Tiling, RL.ShaderUniformDataType.Vec2);
                RL.Raylib.SetShaderValue(lit, litOffset, item.Offset, RL.ShaderUniformDataType.Vec2);
                RL.Raylib.DrawMesh(item.Mesh, material, item.Model);
            }
            RL.Raylib.EndMode3D();
            RL.Raylib.EndDrawing();
        }

        public void Dispose()
        {
            foreach (RL.Mesh m in uploaded) RL.Raylib.UnloadMesh(m);
            RL.Raylib.UnloadShader(lit);
            RL.Raylib.UnloadShader(sky);
        }
    }
}
