/*
 * Loads the repository's own sandbox scene with the systems of a headless host, then checks that
 * its entities exist and that steady frames allocate no managed memory.
 */
using Fledgling.Platform.App;
using Fledgling.Platform.Core;
using Fledgling.Platform.Scenes;

namespace Fledgling.Platform.Tests.App;

[Collection(AllocationTests.Collection)]
public class SandboxTests
{
    private static HeadlessRun LoadSandbox()
    {
        HeadlessRun run = HeadlessRun.OnRepositoryContent();
        Engine engine = run.Engine;
        // The scene source and the installed systems must be in place before LoadNow, which looks
        // the scene up by name.
        engine.Scenes.Source = new SceneFileSource(engine);
        EngineSetup.Install(engine, new HostOptions { Headless = true }, windowed: false);
        Assert.True(engine.Scenes.LoadNow("sandbox"));
        return run;
    }

    [Fact]
    public void The_sandbox_loads_with_its_entities()
    {
        using HeadlessRun run = LoadSandbox();
        Engine engine = run.Engine;
        engine.Frame(1f / 60);
        Assert.NotNull(engine.Scene.FindByPath("Boxes/Box2"));
        Assert.NotNull(engine.Scene.FindByName("Camera"));
    }

    [Fact]
    public void A_steady_sandbox_frame_allocates_nothing()
    {
        using HeadlessRun run = LoadSandbox();
        Engine engine = run.Engine;
        for (int i = 0; i < 120; i++) engine.Frame(1f / 60);   // pools filled, JIT warm
        AllocationTests.Settle();
        // The counter covers the current thread only, so allocations on other threads do not
        // disturb it. One object in any of the 600 frames fails the test.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 600; i++) engine.Frame(1f / 60);
        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
