/*
 * Exercises the Dithering effect without a window: the step values it uploads, the tiling it
 * derives from the source size, the life of its material and its fallback when it cannot run.
 * Effect builds a main camera carrying the component with its shaders and the pattern texture
 * assigned. Tests then read the material through GetMaterial or draw through OnRenderImage and
 * inspect what was written. xUnit makes a new instance per test, so the engine run and the pattern
 * are not shared between tests.
 */
using System.Numerics;
using Fledgling.Effects;
using Fledgling.Platform.Core;
using Fledgling.Platform.Rendering;

namespace Fledgling.Tests.Effects;

public sealed class DitheringTests : IDisposable
{
    private readonly HeadlessRun run = HeadlessRun.OnRepositoryContent();
    private readonly Texture pattern;

    public DitheringTests()
    {
        RenderAssets.RegisterLoaders();
        pattern = run.Engine.Resources.Load<Texture>(BayerPatternTests.PatternPath)!;
    }

    public void Dispose() => run.Dispose();

    /// <summary>
    /// Assigns shaders, texture and mode but asks for no material, so a test can still change step
    /// counts before its first GetMaterial call builds one.
    /// </summary>
    private Dithering Effect(Dithering.Type type = Dithering.Type.Collored)
    {
        Entity camera = run.Spawn("Main Camera");
        camera.AddComponent<Platform.Rendering.Camera>().main = true;
        var d = camera.AddComponent<Dithering>();
        d.ColoredShader = run.Engine.Resources.Load<Shader>("shaders/dithering-color.fs");
        d.ColloredHsvShader = run.Engine.Resources.Load<Shader>("shaders/dithering-hsv.fs");
        d.GrayScaleShader = run.Engine.Resources.Load<Shader>("shaders/dithering-gray.fs");
        d.DitheringTexture = pattern;
        d.ShaderType = type;
        return d;
    }

    [Fact]
    public void Default_colour_steps_are_seven_seven_three()
    {
        Material m = Effect().GetMaterial();
        // The A vector holds the step counts less one, the number of intervals: 8, 8 and 4 steps
        // give 7, 7 and 3. The B vector holds the reciprocals.
        Assert.Equal(new Vector4(7, 7, 3, 0), m.GetVector("_ColorStepsA"));
        Assert.Equal(new Vector4(1f / 7, 1f / 7, 1f / 3, 0), m.GetVector("_ColorStepsB"));
        Assert.Same(pattern, m.GetTexture("_DitheringTex"));
        Assert.Equal("shaders/dithering-color.fs", m.Shader!.AssetPath);
    }

    [Fact]
    public void Hsv_steps_come_from_hue_saturation_and_value_in_that_order()
    {
        Dithering d = Effect(Dithering.Type.ColloredHsv);
        d.HueSteps = 5;
        Material m = d.GetMaterial();
        // Hue 5 gives 4, while the default saturation 4 and value 8 give 3 and 7.
        Assert.Equal(new Vector4(4, 3, 7, 0), m.GetVector("_ColorStepsA"));
        Assert.Equal(new Vector4(0.25f, 1f / 3, 1f / 7, 0), m.GetVector("_ColorStepsB"));
        Assert.Same(d.ColloredHsvShader, m.Shader);
    }

    /// <summary>
    /// The expected values are a = (steps - 1) / 3 and b = 1 / (steps - 1): 5 steps give 4/3 and
    /// 0.25, and 1 step gives 0 and infinity.
    /// </summary>
    [Theory]
    [InlineData(2, 1f / 3, 1f)]
    [InlineData(5, 4f / 3, 0.25f)]
    [InlineData(1, 0f, float.PositiveInfinity)] // no validation: the division by zero reaches the shader
    public void Grayscale_steps_are_floats(int steps, float a, float b)
    {
        Dithering d = Effect(Dithering.Type.Grayscale);
        d.BrightnessSteps = steps;
        Material m = d.GetMaterial();
        Assert.Equal(a, m.GetFloat("_ColorStepsA"), 6);
        Assert.Equal(b, m.GetFloat("_ColorStepsB"));
        // GetMaterial alone leaves the tiling unset; OnRenderImage writes it, since the source
        // size is known there.
        Assert.False(m.HasProperty("_SceenAndTex"));
    }

    [Fact]
    public void The_tiling_follows_the_source_size_and_is_written_only_when_it_changes()
    {
        Dithering d = Effect();
        var landscape = new RenderImage(1280, 720);
        var portrait = new RenderImage(720, 1280);
        var screen = new RenderImage(1280, 720);

        d.OnRenderImage(landscape, screen);
        Material m = d.GetMaterial();
        // The source size counted in tiles of the 8×8 pattern: 1280 / 8 = 160 and 720 / 8 = 90.
        Assert.Equal(new Vector4(160, 90, 0, 0), m.GetVector("_SceenAndTex"));

        m.SetVector("_SceenAndTex", Vector4.One); // a stale value is left alone while the size holds
        d.OnRenderImage(landscape, screen);
        Assert.Equal(Vector4.One, m.GetVector("_SceenAndTex"));

        // The destination stays 1280×720, so the swapped result shows that the source sets the
        // tiling.
        d.OnRenderImage(portrait, screen);
        Assert.Equal(new Vector4(90, 160, 0, 0), m.GetVector("_SceenAndTex"));
    }

    [Fact]
    public void Steps_changed_at_run_time_apply_only_after_repaint_which_destroys_the_old_material()
    {
        Dithering d = Effect();
        var source = new RenderImage(640, 480);
        d.OnRenderImage(source, new RenderImage(640, 480));
        Material before = d.GetMaterial();

        d.RedSteps = 2;
        // The material is cached, so a new step count does not reach it by itself.
        Assert.Same(before, d.GetMaterial());
        Assert.Equal(7, d.GetMaterial().GetVector("_ColorStepsA").X);

        // The next draw uses the same 640×480 source, so Repaint must also make the effect forget
        // that this size was already written.
        d.Repaint();
        Assert.True(before.IsDestroyed);
        Material after = d.GetMaterial();
        Assert.NotSame(before, after);
        Assert.Equal(new Vector4(1, 7, 3, 0), after.GetVector("_ColorStepsA"));
        d.OnRenderImage(source, new RenderImage(640, 480)); // the tiling is written again for the new material
        Assert.Equal(new Vector4(80, 60, 0, 0), after.GetVector("_SceenAndTex"));
    }

    [Fact]
    public void Disabling_destroys_the_material_and_enabling_rebuilds_it()
    {
        Dithering d = Effect();
        // Runs a frame before the switch, unlike the next test, which toggles the effect without
        // calling Frame.
        run.Engine.Frame(0.02f);
        Material first = d.GetMaterial();
        d.Enabled = false;
        Assert.True(first.IsDestroyed);
        d.Enabled = true;
        Material second = d.GetMaterial();
        Assert.NotSame(first, second);
        Assert.False(second.IsDestroyed);
    }

    [Fact]
    public void A_material_asked_for_while_switched_off_is_a_live_one()
    {
        Dithering d = Effect();
        Material first = d.GetMaterial();
        d.Enabled = false;
        // Disabling destroyed the first material, so the getter has to build another instead of
        // handing back the dead one.
        Material whileOff = d.GetMaterial();
        Assert.NotSame(first, whileOff);
        Assert.False(whileOff.IsDestroyed);
        Assert.Equal(new Vector4(7, 7, 3, 0), whileOff.GetVector("_ColorStepsA"));
    }

    [Fact]
    public void Each_frame_copies_the_source_through_the_material_and_an_unsupported_one_lets_the_picture_through()
    {
        using var pipeline = new RecordingPipeline();
        Dithering d = Effect();
        var source = new RenderImage(320, 240);
        var screen = new RenderImage(320, 240);

        d.OnRenderImage(source, screen);
        // Blits records source, destination and material; a null material, as expected further
        // down, stands for a plain copy.
        Assert.Equal([(source, screen, d.GetMaterial())], pipeline.Blits);

        // Removed after a successful draw, so support has to be checked again while drawing and
        // not just at the start.
        d.ColoredShader = null;
        d.OnRenderImage(source, screen);
        Assert.False(d.Enabled);
        // the screen still gets the picture, unchanged, rather than being left unwritten
        Assert.Equal((source, screen, (Material?)null), pipeline.Blits[^1]);
    }

    [Theory]
    [InlineData(Dithering.Type.Collored, true)]
    [InlineData(Dithering.Type.Grayscale, false)] // its shader is not assigned
    [InlineData((Dithering.Type)3, false)]
    public void An_unsupported_effect_switches_itself_off(Dithering.Type type, bool supported)
    {
        Dithering d = Effect(type);
        // Cleared for all three rows, yet the colour row stays supported: the selected mode's
        // shader is the one that counts. The value 3 names no mode.
        d.GrayScaleShader = null;
        // Support has to be called before Enabled is read, because the call itself switches the
        // effect off.
        Assert.Equal(supported, d.Support());
        Assert.Equal(supported, d.Enabled);
        Assert.Equal(supported, ((IPostEffect)d).IsEffectSupported);
        if (!supported) Assert.Null(d.DitheringShader);
    }

    [Fact]
    public void Mode_values_and_step_defaults()
    {
        Assert.Equal(Dithering.Type.Collored, new Dithering().ShaderType);
        Assert.Equal((0, 1, 2), ((int)Dithering.Type.Collored, (int)Dithering.Type.ColloredHsv, (int)Dithering.Type.Grayscale));
        Assert.Equal([8, 8, 4, 8, 4, 8, 2], Defaults(new Dithering()));
    }

    /// <summary>
    /// The order is positional and must match the expected array in the test above.
    /// </summary>
    private static int[] Defaults(Dithering d) => [d.RedSteps, d.GreenSteps, d.BlueSteps, d.HueSteps, d.SaturationSteps, d.ValueSteps, d.BrightnessSteps];
}
