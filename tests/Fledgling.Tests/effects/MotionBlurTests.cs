/*
 * Checks the accumulation motion blur without drawing: the tests call OnRenderImage by hand and
 * compare the blits it issues with the expected list. Blur spawns a camera with the effect and
 * steps the engine once so the effect is set up; Frame then renders one picture and returns that
 * frame's blits. xUnit builds a new instance of the class for each test case, so the engine run,
 * the recorder and the images are not shared between cases. Images are compared by identity, which
 * is why tests fetch accumTexture from the effect before they compare.
 */
using Fledgling.App;
using Fledgling.Effects;
using Fledgling.Platform.Core;
using Fledgling.Platform.Rendering;

namespace Fledgling.Tests.Effects;

public sealed class MotionBlurTests : IDisposable
{
    private readonly HeadlessRun run = HeadlessRun.OnRepositoryContent();
    /// <summary>
    /// Constructing the recorder installs it as Graphics.Pipeline, so blits land in its list from
    /// here until Dispose.
    /// </summary>
    private readonly RecordingPipeline pipeline = new();
    private readonly RenderImage source = new(320, 240);
    private readonly RenderImage screen = new(320, 240);

    public void Dispose()
    {
        // The pipeline slot is emptied before the run goes, so nothing torn down with the engine
        // reaches the recorder.
        pipeline.Dispose();
        run.Dispose();
    }

    private MotionBlur_Accum Blur(Action<MotionBlur_Accum>? configure = null)
    {
        Entity camera = run.Spawn("Camera");
        camera.AddComponent<Platform.Rendering.Camera>().main = true;
        var blur = camera.AddComponent<MotionBlur_Accum>();
        blur.shader = run.Engine.Resources.Load<Shader>("shaders/motion-blur.fs");
        // Runs after the shader is assigned and before the first step, so a test can override any
        // field, even set the shader back to null, while the effect has not yet started.
        configure?.Invoke(blur);
        run.Step();
        return blur;
    }

    /// <summary>The blits of one rendered frame.</summary>
    private List<(Texture Source, RenderImage Destination, Material? Material)> Frame(MotionBlur_Accum blur, RenderImage from)
    {
        // Drops the blits of earlier frames, so the result holds this call's alone.
        pipeline.Blits.Clear();
        blur.OnRenderImage(from, screen);
        // A copy, because the next call clears the shared list.
        return [.. pipeline.Blits];
    }

    [Fact]
    public void Every_third_frame_accumulates_and_the_frames_between_show_the_accumulation_unchanged()
    {
        MotionBlur_Accum blur = Blur(b => b.everyXFrames = 3);

        // no accumulation yet: the picture passes through
        Assert.Equal([(source, screen, null)], Frame(blur, source));
        // With everyXFrames at 3 the first two calls only count; the third accumulates and sets
        // the counter back to 0.
        Assert.Equal([(source, screen, null)], Frame(blur, source));
        Assert.Null(blur.accumTexture);

        var third = Frame(blur, source);
        RenderImage accum = blur.accumTexture!;
        // the first accumulation starts from the current picture, then blends it in and shows the result
        Assert.Equal([(source, accum, null), (source, accum, blur.material), (accum, screen, null)], third);
        Assert.Equal(0, blur.frames);

        // These two frames take the counter to 1 and 2 and show the stored image, not the new
        // picture. The next call reaches 3 and blends again, this time without the seeding copy
        // because the image already exists.
        for (int i = 0; i < 2; i++)
        {
            Assert.Equal([(accum, screen, null)], Frame(blur, source));
        }
        Assert.Equal(2, blur.frames);
        Assert.Equal([(source, accum, blur.material), (accum, screen, null)], Frame(blur, source));
    }

    [Theory]
    [InlineData(0.8f, 0.8f)]
    [InlineData(2f, 0.9f)]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void The_kept_share_is_clamped_to_0_9_on_the_next_accumulation_and_the_field_keeps_it(float asked, float kept)
    {
        MotionBlur_Accum blur = Blur(b => b.blurAmount = asked);
        // One frame is enough: with everyXFrames left at its default, the first call already
        // accumulates.
        Frame(blur, source);
        Assert.Equal(kept, blur.blurAmount, 5);
        // The material receives the share of the new picture, one minus the kept share: asking for
        // 2 keeps 0.9 and passes 0.1, while NaN keeps 0 and passes 1.
        Assert.Equal(1f - kept, blur.material.GetFloat(MotionBlur_Accum.AccumOrigProperty), 5);
        Assert.Same(blur.accumTexture, blur.material.GetTexture(MotionBlur_Accum.MainTexProperty));
    }

    [Fact]
    public void A_new_picture_size_restarts_the_trails_from_the_current_frame()
    {
        MotionBlur_Accum blur = Blur();
        Frame(blur, source);
        RenderImage old = blur.accumTexture!;

        var larger = new RenderImage(640, 360);
        var frame = Frame(blur, larger);

        RenderImage fresh = blur.accumTexture!;
        // The old image is destroyed and replaced, not resized; the plain copy without a material
        // that comes first then seeds the new one.
        Assert.False(old.IsCreated);
        Assert.Equal((640, 360), (fresh.Width, fresh.Height));
        Assert.Equal((larger, fresh, (Material?)null), frame[0]);
    }

    [Theory]
    [InlineData(320, 240, true)]
    [InlineData(3, 200, false)]   // a quarter of 3 pixels is none: no image of width 0 is asked for
    [InlineData(200, 2, false)]
    public void Softening_copies_down_to_a_quarter_and_back_when_the_picture_is_large_enough(int width, int height, bool softens)
    {
        MotionBlur_Accum blur = Blur(b => b.extraBlur = true);
        var picture = new RenderImage(width, height);
        // This frame creates and seeds the accumulation. The second one is examined, so the
        // softening pair comes first in its list.
        Frame(blur, picture);
        var frame = Frame(blur, picture);
        RenderImage accum = blur.accumTexture!;

        // Whatever is neither the accumulation nor the screen must be the small temporary image.
        // For 320×240 it is 80×60; for 3×200 the integer division gives a width of 0 and the step
        // is skipped.
        var quarter = frame.Where(b => b.Destination != accum && b.Destination != screen).ToList();
        if (!softens)
        {
            Assert.Empty(quarter);
            return;
        }
        RenderImage small = Assert.Single(quarter).Destination;
        Assert.Equal((width / 4, height / 4), (small.Width, small.Height));
        Assert.Equal([(accum, small, null), (small, accum, null)], frame.Take(2));
    }

    [Fact]
    public void Switching_off_destroys_the_accumulation_and_the_material()
    {
        MotionBlur_Accum blur = Blur();
        Frame(blur, source);
        // Both references are taken while the effect is on, because switching it off clears
        // accumTexture.
        RenderImage accum = blur.accumTexture!;
        Material material = blur.material;

        blur.Enabled = false;

        Assert.False(accum.IsCreated);
        Assert.Null(blur.accumTexture);
        Assert.True(material.IsDestroyed);
    }

    [Fact]
    public void Without_a_shader_it_switches_itself_off_before_the_first_frame()
    {
        MotionBlur_Accum blur = Blur(b => b.shader = null);
        Assert.False(blur.Enabled);
    }

    [Fact]
    public void Each_accumulation_logs_one_line_that_the_console_counts()
    {
        Entity console = run.Spawn("Console");
        ConsoleDisplay display = console.AddComponent<ConsoleDisplay>();
        MotionBlur_Accum blur = Blur(b => b.everyXFrames = 2);
        // Ten frames at one accumulation per two frames give five identical log lines, which the
        // console keeps as one entry with the value 5.
        for (int i = 0; i < 10; i++) Frame(blur, source);

        Assert.Equal(5, run.Log.Of(LogLevel.Info).Count(l => l == MotionBlur_Accum.RunningMessage));
        Assert.Equal(5, Assert.Single(display.logMessages).Value);
    }
}
