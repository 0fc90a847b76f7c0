/*
 * Owns one engine on the real content folder and builds cameras and shapes in its scene for tests.
 * The constructor creates the engine and fetches its render world, the helpers add entities, and
 * Step then advances the frames. Disposing the fixture disposes the engine.
 */
using System.Numerics;
using Fledgling.Platform.Core;
using Fledgling.Platform.Rendering;

namespace Fledgling.Platform.Tests.Rendering;

/// <summary>A headless engine on the repository's content folder, with helpers to build small scenes in code.</summary>
internal sealed class RenderFixture : IDisposable
{
    public RenderFixture()
    {
        Engine = new Engine(new ContentRoot(ContentDirectory));
        World = Engine.GetSystem<RenderWorld>();
    }

    public Engine Engine { get; }
    public RenderWorld World { get; }
    public Resources Resources => Engine.Resources;
    public Scene Scene => Engine.Scene;

    public static string ContentDirectory
    {
        get
        {
            // Climbs from the test binaries towards the drive root, where GetDirectoryName returns
            // null and the loop ends. Asking for a shaders folder inside skips an unrelated folder
            // that is merely called content.
            for (string? dir = AppContext.BaseDirectory; dir != null; dir = Path.GetDirectoryName(dir))
            {
                string candidate = Path.Combine(dir, "content");
                if (Directory.Exists(Path.Combine(candidate, "shaders"))) return candidate;
            }
            throw new DirectoryNotFoundException("content folder with shaders/ not found above the test binaries");
        }
    }

    public Camera AddCamera(string name, Vector3 position, Vector3 euler, bool main = false)
    {
        Entity e = Scene.CreateEntity(name);
        e.Transform.Position = position;
        e.Transform.EulerAngles = euler;
        Camera camera = e.AddComponent<Camera>();
        camera.main = main;
        return camera;
    }

    /// <summary>
    /// Without a material argument the renderer's material is set to null.
    /// </summary>
    public MeshRenderer AddShape(string name, PrimitiveType type, Vector3 position, Material? material = null)
    {
        Entity e = Scene.CreateEntity(name);
        e.Transform.Position = position;
        e.AddComponent<MeshFilter>().mesh = Mesh.Primitive(type);
        MeshRenderer r = e.AddComponent<MeshRenderer>();
        r.material = material;
        return r;
    }

    public void Step(int frames = 1)
    {
        // Every frame lasts 1/60 s whatever the real time, so 60 steps make one second.
        for (int i = 0; i < frames; i++) Engine.Frame(1f / 60f);
    }

    public void Dispose() => Engine.Dispose();
}
