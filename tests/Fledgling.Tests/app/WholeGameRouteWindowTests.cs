using Fledgling.Platform.App;
using RL = Raylib_cs;

namespace Fledgling.Tests.App;

/// <summary>Plays the whole-game route in a 1280 × 720 window (under xvfb-run) and looks at its checkpoint pictures.</summary>
[Collection(WindowTests.Collection)]
public sealed class WholeGameRouteWindowTests
{
    // Held for the whole run: an X server whose last client leaves resets, and the next window would fail.
    private static readonly IntPtr keepAlive = WindowHost.OpenDisplay();

    [WindowFact]
    public void Every_checkpoint_leaves_a_picture_that_is_not_black_and_not_the_one_before()
    {
        Assert.NotEqual(IntPtr.Zero, keepAlive);
        string root = HeadlessRun.RepositoryRoot;
        string dir = Directory.CreateTempSubdirectory("fledgling-route-window-").FullName;
        try
        {
            int code = GameCommand.Run("--seed", "0", "--size", "1280x720", "--replay", Path.Combine(root, "tests", "replays", "whole-game.json"),
                "--content", Path.Combine(root, "content"), "--checkpoints", dir);
            Assert.Equal(0, code);

            RL.Color[]? previous = null;
            string previousName = "";
            foreach (string name in WholeGameRouteTests.Route.Checkpoints)
            {
                Assert.True(File.Exists(Path.Combine(dir, name + ".json")), $"no dump for '{name}'");
                RL.Color[] pixels = Sample(Path.Combine(dir, name + ".png"));
                // the notice and the end card are dark on purpose, but never black, and their text is bright
                double mean = pixels.Average(p => p.R + p.G + p.B);
                double bright = pixels.Count(p => p.R + p.G + p.B > 300) / (double)pixels.Length;
                Assert.True(mean > 30 && bright > 0.005, $"'{name}' is nearly black (mean {mean:F0} of 765, {bright:P1} bright)");
                if (previous != null)
                {
                    double changed = pixels.Zip(previous).Count(p => Math.Abs(p.First.R - p.Second.R) + Math.Abs(p.First.G - p.Second.G) + Math.Abs(p.First.B - p.Second.B) > 24) / (double)pixels.Length;
                    Assert.True(changed > 0.05, $"'{name}' looks like '{previousName}' ({changed:P1} of it changed)");
                }
                previous = pixels;
                previousName = name;
            }
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    /// <summary>Every 8th pixel of every 8th row of a 1280 × 720 PNG.</summary>
    private static RL.Color[] Sample(string path)
    {
        Assert.True(File.Exists(path), $"no picture at {path}");
        RL.Image image = RL.Raylib.LoadImage(path);
        try
        {
            Assert.Equal((1280, 720), (image.Width, image.Height));
            var pixels = new List<RL.Color>();
            for (int y = 0; y < image.Height; y += 8)
            {
                for (int x = 0; x < image.Width; x += 8) pixels.Add(RL.Raylib.GetImageColor(image, x, y));
            }
            return [.. pixels];
        }
        finally { RL.Raylib.UnloadImage(image); }
    }
}
