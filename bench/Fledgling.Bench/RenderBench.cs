using System.Numerics;
using Fledgling.Platform.Core;
using Fledgling.Platform.Rendering;

namespace Fledgling.Bench;

/// <summary>
/// The sandbox plus 200 mixed primitives in a window, against the bare Raylib loop drawing the same captured
/// frame: first as 200 dynamic renderers (one DrawMesh each on both sides), then marked static, where the
/// engine draws its merged batches and the bare loop draws the same merged meshes. Then the Lab's frame with
/// its accumulation blur on and off.
/// </summary>
public static class RenderBench
{
    private const int Objects = 200;

    public static int Run(Figures figures, string? shots)
    {
        if (!GameRun.OpenWindow("bench")) return 1;
        try
        {
            GameRun? run = GameRun.Start(new Level("sandbox", null), windowed: true);
            if (run == null) return 2;
            List<MeshRenderer> added = AddPrimitives(run.Engine);
            run.Frame();
            RenderComparison.Run(run.Engine, figures, $"render.sandbox_{Objects}_dynamic", shots);
            foreach (MeshRenderer r in added) r.isStatic = true;
            run.Frame();
            RenderComparison.Run(run.Engine, figures, $"render.sandbox_{Objects}_static", shots);
            run.Dispose();
            if (!LabBlur(figures)) return 2;
        }
        finally
        {
            Raylib_cs.Raylib.CloseWindow();
        }
        return 0;
    }

    /// <summary>
    /// The Lab's whole windowed frame (update, effects, UI) with the accumulation blur on and then off, with the
    /// bytes allocated per frame: the blur logs a line every frame, which the console counts.
    /// </summary>
    private static bool LabBlur(Figures figures)
    {
        using GameRun? lab = GameRun.Start(new Level("Lab", null), windowed: true);
        if (lab == null) return false;
        Fledgling.Effects.MotionBlur_Accum? blur = lab.Engine.Scene.FindFirst<Fledgling.Effects.MotionBlur_Accum>();
        if (blur == null) return false;
        FrameSample on = Measure(lab), off;
        blur.Enabled = false;
        off = Measure(lab);
        figures.Add("render.lab.blur_on", on);
        figures.Add("render.lab.blur_off", off);
        figures.Add("render.lab.ratio_median", on.Median / off.Median);
        figures.Note(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"Lab window frame: blur on {on.Median:0.00} ms, off {off.Median:0.00} ms (x{on.Median / off.Median:0.00}); {on.AllocatedBytes / (double)on.Count:0} / {off.AllocatedBytes / (double)off.Count:0} B per frame"));
        return true;
    }

    private static FrameSample Measure(GameRun run)
    {
        const int warmup = 120, frames = 600;
        for (int i = 0; i < warmup; i++) run.Frame();
        var sample = new FrameSample(frames);
        for (int i = 0; i < frames; i++)
        {
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            int gen0 = GC.CollectionCount(0);
            long start = System.Diagnostics.Stopwatch.GetTimestamp();
            run.Frame();
            sample.Add(System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            sample.AddFrameAllocations(GC.GetAllocatedBytesForCurrentThread() - bytes, GC.CollectionCount(0) - gen0);
        }
        return sample;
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
