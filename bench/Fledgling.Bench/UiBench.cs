/*
 * Measures the cost of a UI frame by driving the uitest scene with scripted pointer input in an
 * uncapped window. Run installs the input system around a ScriptedInput, then rendering and UI,
 * and loads the scene. Each frame it moves the pointer and sets the message text before timing the
 * draw. Frames after the warm-up go into one FrameSample, which is handed to the caller's Figures
 * along with a readable note. It returns 1 without a display and 2 if the scene does not load.
 */
using System.Diagnostics;
using System.Globalization;
using Fledgling.Platform.App;
using Fledgling.Platform.Core;
using Fledgling.Platform.Input;
using Fledgling.Platform.Rendering;
using Fledgling.Platform.Scenes;
using Fledgling.Platform.UI;
using RL = Raylib_cs;

namespace Fledgling.Bench;

/// <summary>
/// The UI test scene drawn in a real window (under xvfb-run), with the mouse sweeping over the widgets and a
/// counter text that changes once a second: frame time and bytes allocated per frame by input, pointer routing and drawing.
/// </summary>
public static class UiBench
{
    private const int Warmup = 120;
    private const int Measured = 600;

    public static int Run(Figures figures)
    {
        if (!WindowHost.DisplayAvailable())
        {
            Console.Error.WriteLine("bench --ui: no X display; run it under xvfb-run -a -s \"-screen 0 1280x720x24\"");
            return 1;
        }
        ContentTypes.Register(typeof(Fledgling.App.Program).Assembly);
        RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.Warning);
        RL.Raylib.InitWindow(WindowHost.DefaultWidth, WindowHost.DefaultHeight, "bench");
        RL.Raylib.SetTargetFPS(0);
        try
        {
            using var engine = new Engine(ContentRoot.Locate(null));
            engine.Scenes.Source = new SceneFileSource(engine);
            var script = new ScriptedInput();
            engine.AddSystem(new Fledgling.Platform.Input.InputSystem(engine, script));
            RenderSetup.Install(engine, windowed: true);
            UiSetup.Install(engine, windowed: true);
            if (!engine.Scenes.LoadNow("uitest"))
            {
                Console.Error.WriteLine("bench --ui: the uitest scene could not be loaded");
                return 2;
            }
            // The path and the Text component must exist in the scene; renaming the node makes
            // this line throw.
            Text message = engine.Scene.FindByPath("UI/Panel/Message")!.GetComponent<Text>()!;
            // The ten strings are built in advance so that changing the counter does not add
            // string building to the allocations per frame.
            string[] counts = new string[10];
            for (int i = 0; i < counts.Length; i++) counts[i] = "计数 count " + i.ToString(CultureInfo.InvariantCulture);
            var sample = new FrameSample(Measured);
            long before = 0;
            int gen0 = 0;
            for (int f = 0; f < Warmup + Measured; f++)
            {
                // Baselines are taken just before the first measured frame, so start-up
                // allocations and collections are left out.
                if (f == Warmup)
                {
                    before = GC.GetAllocatedBytesForCurrentThread();
                    gen0 = GC.CollectionCount(0);
                }
                // The pointer moves one pixel a frame from x = 300 to 999 at a fixed height, and
                // jumps back to 300 at frame 700.
                script.SetPointer(new System.Numerics.Vector2(300 + f % 700, 340));
                // Frame 120 shows entry 2, frame 599 entry 9 and frame 600 entry 0 again. The
                // assignment is outside the timed span, but anything it allocates is still
                // counted.
                message.text = counts[f / 60 % counts.Length];   // a new number once a second
                long start = Stopwatch.GetTimestamp();
                RL.Raylib.BeginDrawing();
                engine.Frame(1f / 60f);
                RL.Raylib.EndDrawing();
                if (f >= Warmup) sample.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }
            // Bytes come from this thread only, while the gen-0 count is for the whole process.
            // Both are totals over the measured frames.
            sample.AddAllocations(GC.GetAllocatedBytesForCurrentThread() - before, GC.CollectionCount(0) - gen0);
            figures.Add("ui.uitest", sample);
            figures.Note(string.Create(CultureInfo.InvariantCulture,
                $"ui uitest with the pointer sweeping: median {sample.Median:0.00} ms, p99 {sample.P99:0.00}, max {sample.Max:0.00}, {LevelBench.PerFrame(sample)} B/frame"));
            (engine.Renderer as IDisposable)?.Dispose();
        }
        finally
        {
            // The engine is disposed when the try block is left, early return included, and the
            // window closes only after that.
            RL.Raylib.CloseWindow();
        }
        return 0;
    }
}
