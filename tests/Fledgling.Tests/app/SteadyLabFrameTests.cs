using Fledgling.Effects;
using Fledgling.Platform.Rendering;

namespace Fledgling.Tests.App;

/// <summary>
/// Tests of one collection do not run in parallel with each other, which matters as
/// Graphics.Pipeline is static.
/// </summary>
[Collection(AllocationTests.Collection)]
public sealed class SteadyLabFrameTests
{
    /// <summary>Counts blits without keeping them.</summary>
    private sealed class CountingPipeline : IImagePipeline, IDisposable
    {
        public CountingPipeline() => Graphics.Pipeline = this;

        public int Blits { get; private set; }

        public void Blit(Texture source, RenderImage destination, Material? material) => Blits++;

        public void Release(RenderImage image) { }

        public void Dispose() => Graphics.Pipeline = null;
    }

    [Fact]
    public void A_steady_lab_frame_with_softened_blur_and_the_console_counting_allocates_nothing()
    {
        using HeadlessRun run = LabRun.Load("Lab");
        using var pipeline = new CountingPipeline();
        var blur = run.Scene.FindFirst<MotionBlur_Accum>()!;
        blur.extraBlur = true;
        var source = new RenderImage(1280, 720);
        var screen = new RenderImage(1280, 720);
        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                run.Step();
                blur.OnRenderImage(source, screen);
            }
        }
        // Warm-up: first-use work such as compiling methods and growing buffers happens before the
        // count starts.
        Frames(120);

        AllocationTests.Settle();
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(300);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        // Guards against an idle blur, which would allocate nothing either. The count includes the
        // warm-up, 420 calls in all.
        Assert.True(pipeline.Blits > 300);
        Assert.Equal(0L, bytes);
    }
}
