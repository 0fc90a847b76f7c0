using System.Numerics;
using Fledgling.Platform.Core;
using Fledgling.Platform.Rendering;

namespace Fledgling.Platform.Tests.Rendering;

/// <summary>Small scenes of cameras and shapes built in code, on a headless run over the repository's content (its shaders and materials).</summary>
internal static class RenderScene
{
    public static HeadlessRun Start()
    {
        HeadlessRun run = HeadlessRun.OnRepositoryContent();
        run.Engine.GetSystem<RenderWorld>();   // made now, so it hears every scene load (the skybox comes from there)
        return run;
    }

    extension(HeadlessRun run)
    {
        public RenderWorld RenderWorld => run.Engine.GetSystem<RenderWorld>();

        public Camera AddCamera(string name, Vector3 position, Vector3 euler, bool main = false)
        {
            Entity e = run.Spawn(name, at: position);
            e.Transform.EulerAngles = euler;
            Camera camera = e.AddComponent<Camera>();
            camera.main = main;
            return camera;
        }

        public MeshRenderer AddShape(string name, PrimitiveType type, Vector3 position, Material? material = null)
        {
            Entity e = run.Spawn(name, at: position);
            e.AddComponent<MeshFilter>().mesh = Mesh.Primitive(type);
            MeshRenderer r = e.AddComponent<MeshRenderer>();
            r.material = material;
            return r;
        }
    }
}
