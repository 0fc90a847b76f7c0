using Fledgling.Platform.App;
using Fledgling.Platform.Core;
using Fledgling.Platform.Scenes;

namespace Fledgling.Platform.Tests.App;

[Collection(AllocationTests.Collection)]
public class SandboxTests
{
    private static Engine LoadSandbox()
    {
        var engine = new Engine(ContentRoot.Locate(null));
        engine.Scenes.Source = new SceneFileSource(engine);
        EngineSetup.Install(engine, new HostOptions { Headless = true }, windowed: false);
        Assert.True(engine.Scenes.LoadNow("sandbox"));
        return engine;
    }

    [Fact]
    public void The_sandbox_loads_with_its_entities()
    {
        using Engine engine = LoadSandbox();
        engine.Frame(1f / 60);
        Assert.NotNull(engine.Scene.FindByPath("Boxes/Box2"));
        Assert.NotNull(engine.Scene.FindByName("Camera"));
    }

    [Fact]
    public void A_steady_sandbox_frame_allocates_nothing()
    {
        using Engine engine = LoadSandbox();
        for (int i = 0; i < 120; i++) engine.Frame(1f / 60);   // pools filled, JIT warm
        AllocationTests.Settle();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 600; i++) engine.Frame(1f / 60);
        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
