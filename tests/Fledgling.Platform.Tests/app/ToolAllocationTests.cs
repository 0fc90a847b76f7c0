/*
 * Guards two tools that run during play against allocating on the managed heap once they are warm.
 * Each test builds a headless run, steps 120 frames so that one-time allocations fall outside the
 * measurement, then requires exactly zero bytes over the next 600 frames.
 */
using System.Numerics;
using Fledgling.Platform.App;
using Fledgling.Platform.Input;
using Fledgling.Platform.Scenes;

namespace Fledgling.Platform.Tests.App;

/// <summary>The designer and tester tools cost nothing per frame: the always-on input recording and an idle watcher.</summary>
[Collection(AllocationTests.Collection)]
public class ToolAllocationTests
{
    [Fact]
    public void Recording_busy_input_allocates_nothing_per_frame()
    {
        using var run = new HeadlessRun();
        void Play(int frame)
        {
            // W goes down on one frame in three. With the mouse delta and one touch call, that
            // makes three input calls per frame.
            if (frame % 3 == 0) run.Script.Press(KeyCode.W);
            else run.Script.Release(KeyCode.W);
            run.Script.AddMouseDelta(new Vector2(frame % 7, -1));
            if (frame % 10 == 0) run.Script.TouchBegin(1, new Vector2(100, 100));
            else if (frame % 10 == 5) run.Script.TouchEnd(1);
            else run.Script.TouchMove(1, new Vector2(100 + frame % 10, 100));
            run.Step();
        }
        for (int f = 0; f < 120; f++) Play(f);
        int eventsBefore = run.Input.History.EventCount;

        AllocationTests.Settle();
        // The counter covers this thread alone, so work on other threads cannot disturb the
        // result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 120; f < 720; f++) Play(f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Without this check the zero below would also pass if recording were off. The 600 frames
        // make 1800 input calls, well above the 1000 events required.
        Assert.True(run.Input.History.EventCount > eventsBefore + 1000, "the frames were recorded");
        Assert.Equal(0L, allocated);
    }

    [Fact]
    public void Watching_content_that_does_not_change_allocates_nothing_per_frame()
    {
        using var run = new HeadlessRun();
        run.Write("scenes/room.scene.json", """{ "entities": [ { "name": "Player", "tag": "Player", "components": [ { "type": "Settings", "speed": 1 } ] } ] }""");
        run.Engine.Scenes.Source = new SceneFileSource(run.Engine);
        Assert.True(run.Engine.Scenes.LoadNow("room"));
        run.Engine.GetSystem<LiveReload>().Start();
        run.Step(120);

        Assert.Equal(0L, run.AllocatedBytesOver(600));
    }
}
