using System.Numerics;
using Fledgling.Platform.Core;
using Fledgling.Platform.Rendering;

namespace Fledgling.Bench;

/// <summary>
/// The sandbox plus 200 mixed primitives in a window, against the bare Raylib loop drawing the same captured
/// frame: first as 200 dynamic renderers (one DrawMesh each on both sides), then marked static, where the
/// engine draws its merged batches and the bare loop draws the same merged meshes.
/// </summary>
public static class RenderBench
{
    private const int Objects = 200;

    public static int Run(Figures figures, string? shots)
    {
        if (!GameRun.OpenWindow("bench")) return 1;
        try
        {
            using GameRun? run = GameRun.Start(new Level("sandbox", null), windowed: true);
            if (run == null) return 2;
            List<MeshRenderer> added = AddPrimitives(run.Engine);
            run.Frame();
            RenderComparison.Run(run.Engine, figures, $"render.sandbox_{Objects}_dynamic", shots);
            foreach (MeshRenderer r in added) r.isStatic = true;
            run.Frame();
            RenderComparison.Run(run.Engine, figures, $"render.sandbox_{Objects}_static", shots);
        }
        finally
        {
            Raylib_cs.Raylib.CloseWindow();
        }
        return 0;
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
}
