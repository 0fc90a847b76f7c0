using System.Diagnostics;
using System.Globalization;
using Fledgling.Platform.Core;
using RL = Raylib_cs;

namespace Fledgling.Bench;

/// <summary>
/// Every level headless or in a window: the frames of each committed replay as it plays, from the first frame
/// after the scene has loaded to the last recorded one, several plays in one process. The first play is the
/// cold one (just-in-time compilation) and is reported apart; the others are the warm figures. The first frame
/// of every play (in a window the renderer's GPU uploads and font atlases) is reported on its own.
/// A scene with no replay stands idle: its first frames are the cold figures, the next ones the warm.
/// </summary>
public static class LevelBench
{
    private const int IdleWarmupFrames = 120;
    private const int ReplayFrameLimit = 20_000;

    public static int Run(BenchOptions options, Figures figures, bool windowed)
    {
        if (windowed && !GameRun.OpenWindow("bench")) return 1;
        try
        {
            string mode = windowed ? "window" : "headless";
            List<Level> levels = Level.Find(ContentRoot.Locate(null).Directory, RepositoryPaths.Replays, options.Scenes);
            if (levels.Count == 0)
            {
                Console.Error.WriteLine("bench: no scene to measure (check --scene)");
                return 2;
            }
            int code = 0;
            foreach (Level level in levels)
            {
                bool compare = windowed && options.Compare;
                string? shots = options.ShotsDirectory;
                bool ok = level.Replay != null ? Replay(level, options.Plays, windowed, compare, shots, figures, mode) : Idle(level, options.IdleFrames, windowed, compare, shots, figures, mode);
                if (!ok) code = 1;
            }
            return code;
        }
        finally
        {
            if (windowed) RL.Raylib.CloseWindow();
        }
    }

    private static bool Replay(Level level, int plays, bool windowed, bool compare, string? shots, Figures figures, string mode)
    {
        string key = $"{mode}.{level.Key}";
        figures.AddText(key + ".input", "replay " + Path.GetFileName(level.Replay!));
        var cold = new FrameSample();
        var warm = new FrameSample();
        var firsts = new FrameSample();
        int length = 0;
        for (int play = 0; play < plays; play++)
        {
            using GameRun? run = GameRun.Start(level, windowed);
            if (run == null) return false;
            FrameSample sample = play == 0 ? cold : warm;
            int frames = 0;
            // the render comparison pauses the last play half way, between two frames, so it is not in the frame figures
            int compareAt = compare && play == plays - 1 ? Math.Max(length / 2, 1) : -1;
            long allThreads = GC.GetTotalAllocatedBytes(precise: true);
            do
            {
                if (frames == compareAt)
                {
                    long paused = GC.GetTotalAllocatedBytes(precise: true);
                    RenderComparison.Run(run.Engine, figures, key, shots);
                    allThreads += GC.GetTotalAllocatedBytes(precise: true) - paused;
                }
                Measure(run, frames == 0 ? firsts : sample);
                frames++;
            }
            while (run.Replaying && frames < ReplayFrameLimit);
            sample.AddAllThreads(GC.GetTotalAllocatedBytes(precise: true) - allThreads);
            if (play == 0) length = frames;
        }
        figures.Add(key + ".cold", cold);
        if (warm.Count > 0) figures.Add(key + ".warm", warm);
        figures.Add(key + ".first_frame", firsts);
        FrameSample steady = warm.Count > 0 ? warm : cold;
        figures.Note(string.Create(CultureInfo.InvariantCulture,
            $"{mode} {level.Key}: {length} replay frames, median {steady.Median:0.00} ms, p99 {steady.P99:0.00}, max {steady.Max:0.00} (cold play max {cold.Max:0.00}, first frame {firsts.Max:0}), {PerFrame(steady)} B/frame, {steady.AllocatingFrames} of {steady.Count} frames allocate"));
        return true;
    }

    private static bool Idle(Level level, int idleFrames, bool windowed, bool compare, string? shots, Figures figures, string mode)
    {
        string key = $"{mode}.{level.Key}";
        figures.AddText(key + ".input", "idle (no committed replay)");
        using GameRun? run = GameRun.Start(level, windowed);
        if (run == null) return false;
        var first = new FrameSample();
        var cold = new FrameSample();
        var warm = new FrameSample();
        Measure(run, first);
        for (int i = 1; i < IdleWarmupFrames; i++) Measure(run, cold);
        if (compare) RenderComparison.Run(run.Engine, figures, key, shots);
        long allThreads = GC.GetTotalAllocatedBytes(precise: true);
        for (int i = 0; i < idleFrames; i++) Measure(run, warm);
        warm.AddAllThreads(GC.GetTotalAllocatedBytes(precise: true) - allThreads);
        figures.Add(key + ".first_frame", first);
        figures.Add(key + ".cold", cold);
        figures.Add(key + ".warm", warm);
        figures.Note(string.Create(CultureInfo.InvariantCulture,
            $"{mode} {level.Key} (idle, no replay): median {warm.Median:0.00} ms, p99 {warm.P99:0.00}, max {warm.Max:0.00} (frames 2 to {IdleWarmupFrames} max {cold.Max:0.00}, first frame {first.Max:0}), {PerFrame(warm)} B/frame"));
        return true;
    }

    /// <summary>Times one frame and adds what it allocated on this thread and the gen-0 collections during it.</summary>
    internal static void Measure(GameRun run, FrameSample sample)
    {
        int gen0 = GC.CollectionCount(0);
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        run.Frame();
        double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        sample.AddFrameAllocations(GC.GetAllocatedBytesForCurrentThread() - bytes, GC.CollectionCount(0) - gen0);
        sample.Add(ms);
    }

    internal static string PerFrame(FrameSample s) =>
        (s.Count == 0 ? 0 : (double)s.AllocatedBytes / s.Count).ToString("0.##", CultureInfo.InvariantCulture);
}
