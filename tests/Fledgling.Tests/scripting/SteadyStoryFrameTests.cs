/*
 * Measures that an idle story scene allocates no managed memory per frame. It spawns the triggers,
 * a watcher, hint texts, an arrow and the dithering pass, runs 60 frames to warm up, then runs the
 * same 60 again between two readings of the allocation counter.
 */
using Fledgling.Effects;
using Fledgling.Platform.Core;
using Fledgling.Platform.Rendering;
using Fledgling.Platform.StateMachines;
using Fledgling.Platform.UI;
using Fledgling.Scripting;

namespace Fledgling.Tests.Scripting;

/// <summary>
/// Shares a collection with the allocation tests, and xUnit does not run the tests of one
/// collection in parallel.
/// </summary>
[Collection(AllocationTests.Collection)]
public sealed class SteadyStoryFrameTests
{
    [Fact]
    public void Waiting_triggers_watchers_hints_and_the_dithering_pass_allocate_nothing_once_warm()
    {
        RenderAssets.RegisterLoaders();
        using var run = StoryBench.Start();
        run.Hub();
        // "State 11" is not the state the watcher reacts to, and no input is fed in, so everything
        // stays waiting.
        StateMachine machine = run.InState("Story", "State 11");
        foreach (Type t in new[] { typeof(GetKeyDownFsmAction), typeof(GetKeyUpFsmAction), typeof(UpObjToFsmAction), typeof(BagUpObjToFsmAction) })
        {
            var trigger = (WindowedFsmTrigger)run.Spawn(t.Name).AddComponent(t);
            trigger.targetFSM = machine;
            trigger.eventName = "GO";
        }
        Entity monitor = run.Spawn("Monitor");
        run.Spawn("Screen", monitor).AddComponent<Platform.Rendering.Camera>();
        monitor.AddComponent<AnimCont_Shake_FSMAction>().targetFSM = machine;
        var watcher = run.Spawn("Watcher").AddComponent<FSMStateWatcher>();
        watcher.targetFSM = machine;
        var hints = run.Spawn("Hints").AddComponent<textTrue>();
        hints.texts = [run.Spawn("Hint 1").AddComponent<Text>(), run.Spawn("Hint 2").AddComponent<Text>()];
        var arrow = run.Spawn("Arrow").AddComponent<TextJiantou>();
        arrow.tishi1 = run.Spawn("Prompt");
        arrow.tishi2 = run.Spawn("Follower");
        var dithering = run.Spawn("Main Camera").AddComponent<Dithering>();
        dithering.ColoredShader = new Shader("test", null, "void main() {}");
        dithering.DitheringTexture = new Texture2D(8, 8, new byte[8 * 8 * 4]);
        var source = new RenderImage(1280, 720);
        var screen = new RenderImage(1280, 720);

        void Frames()
        {
            for (int i = 0; i < 60; i++)
            {
                run.Step();
                // Called by hand after each step, so the pass is measured along with the frame.
                dithering.OnRenderImage(source, screen);
            }
        }

        // The first round takes the one-time costs, such as compiling methods and filling caches,
        // out of the measurement.
        Frames();
        AllocationTests.Settle();
        // The counter covers this thread alone, so work on other threads does not disturb the
        // result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames();
        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
