/*
 * Checks the simulated video box as a player would see it: a real window runs three frames and
 * saves a PNG, which the test then reads back from disk. It compares a band where the title
 * belongs with an empty band further down, using Lit to count bright pixels, and samples one pixel
 * of the box's own colour.
 */
using Fledgling.Platform.App;
using Fledgling.Platform.Host;
using Fledgling.Platform.Rendering;
using Fledgling.Platform.UI;

namespace Fledgling.Platform.Tests.Host;

[Collection(WindowTests.Collection)]
public class HostWindowTests
{
    [WindowFact]
    public void The_video_stand_in_draws_its_Chinese_title_over_the_game()
    {
        string shot = Path.Combine(Path.GetTempPath(), $"fledgling-host-{Guid.NewGuid():N}.png");
        using (var run = HeadlessRun.OnRepositoryContent(input: new Fledgling.Platform.Input.RaylibInput()))
        {
            RenderSetup.Install(run.Engine, windowed: true);
            UiSetup.Install(run.Engine, windowed: true);
            // Thirty seconds far outlasts the three frames of 1/60 s (0.05 s in total), so the box
            // is still up when the picture is saved.
            SimulatedPhoneHost.Install(run.Engine, new SimulatedHostSettings { DelaySeconds = 30f });
            run.Engine.GetSystem<HostBridge>().Call("openVideo");
            Assert.Equal(0, WindowHost.Run(run.Engine, new HostOptions { Frames = 3, FixedDt = 1f / 60f, Screenshot = shot }, "window test"));
            Assert.DoesNotContain(run.Log.Warnings, w => w.Contains("font"));   // without the CJK font the glyphs would be blanks
        }
        try
        {
            Raylib_cs.Image image = Raylib_cs.Raylib.LoadImage(shot);
            // The box is taken to be 210 px high and centred: in an image 720 px high, top is 255
            // and the title band starts at 283.
            int cx = image.Width / 2, top = (image.Height - 210) / 2;
            // the title's band (40 px high, 28 px into the box) against an empty band of the same size below the detail line
            int title = Lit(image, cx, top + 28), empty = Lit(image, cx, top + 150);
            Raylib_cs.Color box = Raylib_cs.Raylib.GetImageColor(image, cx - 250, top + 10);
            Raylib_cs.Raylib.UnloadImage(image);
            Assert.True(title > 1000, $"only {title} lit pixels where the title should be");
            Assert.True(empty < 50, $"{empty} lit pixels in the empty band: the box is not where expected");
            Assert.True(box.R is > 20 and < 40 && box.B is > 30 and < 50, $"box pixel {box.R},{box.G},{box.B}");
        }
        finally { File.Delete(shot); }
    }

    /// <summary>
    /// Counts pixels with red above 150 in a band 440 px wide and 40 px high, centred on cx and
    /// starting at y0, so the result lies between 0 and 17600.
    /// </summary>
    private static int Lit(Raylib_cs.Image image, int cx, int y0)
    {
        int lit = 0;
        for (int y = y0; y < y0 + 40; y++)
        {
            for (int x = cx - 220; x < cx + 220; x++)
            {
                if (Raylib_cs.Raylib.GetImageColor(image, x, y).R > 150) lit++;
            }
        }
        return lit;
    }
}
