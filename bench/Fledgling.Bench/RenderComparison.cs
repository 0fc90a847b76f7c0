using System.Diagnostics;
using System.Globalization;
using Fledgling.Platform.Core;
using Fledgling.Platform.Rendering;
using RL = Raylib_cs;

namespace Fledgling.Bench;

/// <summary>
/// The engine's renderer against a bare Raylib loop on one frame: the world is held still, the engine redraws
/// it (renderer and UI, no update) and the bare loop draws its capture, in alternating rounds in one window so
/// drift hits both. Prints both medians, p99s and maxima, their ratio and both draw counts; with a shadowing sun
/// also the bare frame without its shadow pass, so the pass's own cost shows; with a shots folder it also saves
/// both pictures of the frame.
/// </summary>
public static class RenderComparison
{
    private const int Warmup = 30;
    private const int Rounds = 4;
    private const int FramesPerRound = 60;

    public static void Run(Engine engine, Figures figures, string key, string? shots)
    {
        if (engine.Renderer is not RaylibRenderer renderer) return;
        using var bare = new BareFrame(engine);
        for (int i = 0; i < Warmup; i++)
        {
            EngineFrame(engine, renderer);
            bare.Frame();
        }
        var ours = new FrameSample(Rounds * FramesPerRound);
        var theirs = new FrameSample(Rounds * FramesPerRound);
        var unshadowed = new FrameSample(Rounds * FramesPerRound);
        for (int round = 0; round < Rounds; round++)
        {
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            int gen0 = GC.CollectionCount(0);
            for (int i = 0; i < FramesPerRound; i++)
            {
                long start = Stopwatch.GetTimestamp();
                EngineFrame(engine, renderer);
                ours.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }
            ours.AddAllocations(GC.GetAllocatedBytesForCurrentThread() - bytes, GC.CollectionCount(0) - gen0);
            for (int i = 0; i < FramesPerRound; i++)
            {
                long start = Stopwatch.GetTimestamp();
                bare.Frame();
                theirs.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }
            if (!bare.CastsShadows) continue;
            bare.Shadowed = false;
            for (int i = 0; i < FramesPerRound; i++)
            {
                long start = Stopwatch.GetTimestamp();
                bare.Frame();
                unshadowed.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }
            bare.Shadowed = true;
        }
        string k = key + ".render";
        if (shots != null)
        {
            Shot(() => renderer.Render(engine), Path.Combine(shots, key + ".engine.png"));
            Shot(bare.Draw, Path.Combine(shots, key + ".bare.png"));
        }
        figures.Add(k + ".engine", ours);
        figures.Add(k + ".bare", theirs);
        figures.Add(k + ".ratio_median", ours.Median / theirs.Median);
        if (bare.CastsShadows) figures.Add(k + ".bare_unshadowed", unshadowed);
        figures.Add(k + ".engine_mesh_draws", renderer.MeshDrawCalls);
        figures.Add(k + ".bare_mesh_draws", bare.MeshDraws);
        figures.Add(k + ".bare_ui_draws", bare.UiDraws);
        figures.Add(k + ".bare_glyph_runs", bare.GlyphRuns);
        figures.Add(k + ".bare_blits", bare.Blits);
        figures.Add(k + ".bare_billboards", bare.Billboards);
        if (bare.CutOutsDrawnWhole > 0) figures.Add(k + ".bare_cutouts_drawn_whole", bare.CutOutsDrawnWhole);
        string pass = bare.CastsShadows ? string.Create(CultureInfo.InvariantCulture, $"; bare without its shadow pass {unshadowed.Median:0.00} ms") : "";
        figures.Note(string.Create(CultureInfo.InvariantCulture,
            $"{key} render: engine {ours.Median:0.00} ms against bare Raylib {theirs.Median:0.00} ms, ratio {ours.Median / theirs.Median:0.00}; mesh draws {renderer.MeshDrawCalls} / {bare.MeshDraws}, UI draws {bare.UiDraws}, blits {bare.Blits}{pass}"));
    }

    private static void EngineFrame(Engine engine, RaylibRenderer renderer)
    {
        RL.Raylib.BeginDrawing();
        renderer.Render(engine);
        RL.Raylib.EndDrawing();
    }

    /// <summary>One frame drawn and saved as PNG before the swap, so the two pictures can be laid side by side.</summary>
    private static unsafe void Shot(Action draw, string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        RL.Raylib.BeginDrawing();
        draw();
        RL.Rlgl.DrawRenderBatchActive();
        RL.Image img = RL.Raylib.LoadImageFromScreen();
        RL.Raylib.ExportImage(img, path);
        RL.Raylib.UnloadImage(img);
        RL.Raylib.EndDrawing();
    }
}
