/*
 * Measures one scene in a single pass on the calling thread and prints one line with the median
 * frame time and the average allocation. The engine is set up and the scene loaded first, then
 * unmeasured frames run before the timed ones, all at the same fixed step. Run returns 0, or 2
 * when the scene does not load.
 */
using System.Diagnostics;
using System.Globalization;
using Fledgling.Platform.App;
using Fledgling.Platform.Core;
using Fledgling.Platform.Scenes;

namespace Fledgling.Bench;

/// <summary>Loads a scene headless, warms up, then times 1,000 frames and counts bytes allocated per frame.</summary>
public static class FrameBench
{
    public const int WarmupFrames = 300;
    public const int MeasuredFrames = 1000;

    public static int Run(string scene)
    {
        ContentTypes.Register(typeof(Fledgling.App.Program).Assembly);
        using var engine = new Engine(ContentRoot.Locate(null));
        engine.Scenes.Source = new SceneFileSource(engine);
        EngineSetup.Install(engine, new HostOptions { Headless = true, Scene = scene }, windowed: false);
        if (!engine.Scenes.LoadNow(scene))
        {
            Console.Error.WriteLine($"bench: scene '{scene}' could not be loaded");
            return 2;
        }
        const float dt = 1f / 60f;
        for (int i = 0; i < WarmupFrames; i++) engine.Frame(dt);

        // Allocated before the byte counter is read, so the array itself is not charged to the
        // frames.
        var times = new double[MeasuredFrames];
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < MeasuredFrames; i++)
        {
            long start = Stopwatch.GetTimestamp();
            engine.Frame(dt);
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        Array.Sort(times);
        // With 1000 sorted times this is index 500, the upper of the two middle values.
        double median = times[MeasuredFrames / 2];
        // The byte average is an integer division, so a total under 1000 bytes prints as 0.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"scene={scene} frame_ms_median={median:0.000} alloc_bytes_per_frame={allocated / MeasuredFrames}"));
        return 0;
    }
}
