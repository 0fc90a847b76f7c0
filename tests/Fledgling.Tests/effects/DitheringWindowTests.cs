/*
 * Renders a flat colour through the real dithering shaders in a window and checks the pixels of a
 * screenshot. Render registers a one-camera scene, runs it for three frames, reads the saved image
 * back and deletes it. The tests then check that the pixels sit on the allowed steps and that the
 * mix of steps matches the input colour.
 */
using Fledgling.Effects;
using Fledgling.Platform.App;
using Fledgling.Platform.Core;
using Fledgling.Platform.Rendering;
using RL = Raylib_cs;

namespace Fledgling.Tests.Effects;

/// <summary>Draws real frames through the dithering shaders under an X display (xvfb-run); returns early without one.</summary>
[Collection(WindowTests.Collection)]
public sealed class DitheringWindowTests
{
    // Held for the whole run: an X server whose last client leaves resets, and the next window would fail.
    private static readonly IntPtr keepAlive = WindowHost.OpenDisplay();

    /// <summary>Renders a flat colour through the effect and returns every pixel of the screenshot.</summary>
    private static RL.Color[] Render(Color flat, Action<Dithering> configure)
    {
        // The random name keeps runs that share the temp folder from overwriting each other's
        // screenshot.
        string shot = Path.Combine(Path.GetTempPath(), $"fledgling-dither-{Guid.NewGuid():N}.png");
        using var run = HeadlessRun.OnRepositoryContent();
        Engine engine = run.Engine;
        RenderSetup.Install(engine, windowed: true);
        engine.Scenes.Register("probe", scene =>
        {
            Entity e = scene.CreateEntity("Cam");
            var camera = e.AddComponent<Platform.Rendering.Camera>();
            camera.main = true;
            camera.clearFlags = CameraClearFlags.SolidColor;
            camera.clearColor = flat;
            var d = e.AddComponent<Dithering>();
            d.ColoredShader = engine.Resources.Load<Shader>("shaders/dithering-color.fs");
            d.ColloredHsvShader = engine.Resources.Load<Shader>("shaders/dithering-hsv.fs");
            d.GrayScaleShader = engine.Resources.Load<Shader>("shaders/dithering-gray.fs");
            d.DitheringTexture = engine.Resources.Load<Texture>(BayerPatternTests.PatternPath);
            // Runs last, so a test can override anything set above; step counts it leaves alone
            // keep their defaults.
            configure(d);
        });
        engine.Scenes.LoadNow("probe");
        Assert.Equal(0, WindowHost.Run(engine, new HostOptions { Frames = 3, FixedDt = 1f / 60f, Screenshot = shot }, "window test"));
        RL.Image image = RL.Raylib.LoadImage(shot);
        try
        {
            var pixels = new RL.Color[image.Width * image.Height];
            for (int y = 0; y < image.Height; y++)
            {
                for (int x = 0; x < image.Width; x++) pixels[y * image.Width + x] = RL.Raylib.GetImageColor(image, x, y);
            }
            return pixels;
        }
        finally
        {
            // Raylib images live in native memory, which the garbage collector does not free, so
            // this also has to happen when reading a pixel throws.
            RL.Raylib.UnloadImage(image);
            File.Delete(shot);
        }
    }

    /// <summary>
    /// Scales the byte to step units and accepts it close to a whole number. With 8 steps 109 gives
    /// 2.99 and passes, while 111 gives 3.05 and fails; the tolerance absorbs rounding to a byte.
    /// </summary>
    private static bool OnStep(byte value, int steps) => Math.Abs(value * (steps - 1) / 255.0 - Math.Round(value * (steps - 1) / 255.0)) < 0.03;

    [WindowFact]
    public void Colour_mode_snaps_each_channel_to_its_steps_and_mixes_the_two_nearest()
    {
        // red 0.5 lies half way between steps 3/7 and 4/7; blue 0.5 between 1/3 and 2/3
        RL.Color[] pixels = Render(new Color(0.5f, 0.2f, 0.5f), d => d.ShaderType = Dithering.Type.Collored);

        Assert.All(pixels, p => Assert.True(OnStep(p.R, 8) && OnStep(p.G, 8) && OnStep(p.B, 4), $"{p.R},{p.G},{p.B} is off the 8/8/4 steps"));
        var reds = pixels.Select(p => p.R).Distinct().Order().ToArray();
        Assert.Equal([109, 146], reds); // 3/7 and 4/7 of 255, both present: the pattern dithers between them
        double share = pixels.Count(p => p.R == 146) / (double)pixels.Length;
        // 0.5 × 7 = 3.5, half way between two steps, so about half the pixels should take the
        // upper one.
        Assert.InRange(share, 0.45, 0.55);
    }

    [WindowFact]
    public void Grayscale_with_two_steps_gives_black_and_white_in_the_brightness_share()
    {
        RL.Color[] pixels = Render(new Color(0.25f, 0.25f, 0.25f), d => d.ShaderType = Dithering.Type.Grayscale);

        Assert.All(pixels, p => Assert.True(p.R == p.G && p.G == p.B && (p.R < 3 || p.R > 252), $"{p.R},{p.G},{p.B} is not black or white"));
        double white = pixels.Count(p => p.R > 252) / (double)pixels.Length;
        // The default two steps leave a single interval from black to white, so a grey of 0.25
        // should turn about a quarter of the pixels white.
        Assert.InRange(white, 0.2, 0.3);
    }
}
