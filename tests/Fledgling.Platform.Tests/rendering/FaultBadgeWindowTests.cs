/*
 * Runs a real window for three frames with a component that throws, then judges the fault badge by
 * two pixels of the saved screenshot. The run is disposed before the picture is read, and the
 * picture is deleted whatever the outcome.
 */
using Fledgling.Platform.App;
using Fledgling.Platform.Rendering;
using Fledgling.Platform.Tests.TestSupport;
using Fledgling.Testing;

namespace Fledgling.Platform.Tests.Rendering;

[Collection(WindowTests.Collection)]
public sealed class FaultBadgeWindowTests
{
    [WindowFact]
    public void A_component_that_throws_puts_a_red_badge_in_the_top_right_corner()
    {
        // The GUID keeps simultaneous runs from writing the same picture.
        string shot = Path.Combine(Path.GetTempPath(), $"fledgling-badge-{Guid.NewGuid():N}.png");
        using (var run = HeadlessRun.OnRepositoryContent(input: new Fledgling.Platform.Input.RaylibInput()))
        {
            RenderSetup.Install(run.Engine, windowed: true);
            run.Spawn("Bad").AddComponent<Thrower>();
            Assert.Equal(0, WindowHost.Run(run.Engine, new HostOptions { Width = 640, Height = 360, Frames = 3, FixedDt = 1f / 60f, Screenshot = shot }, "window test"));
        }
        try
        {
            Raylib_cs.Image image = Raylib_cs.Raylib.LoadImage(shot);
            Raylib_cs.Color corner = Raylib_cs.Raylib.GetImageColor(image, image.Width - 20, 10);   // above the text line, inside the box
            // Same column, 70 pixels lower: it must not be red, which bounds the badge's height.
            Raylib_cs.Color below = Raylib_cs.Raylib.GetImageColor(image, image.Width - 20, 80);
            Raylib_cs.Raylib.UnloadImage(image);
            Assert.True(corner.R > 120 && corner.G < 60 && corner.B < 60, $"corner pixel {corner.R},{corner.G},{corner.B}");
            Assert.False(below.R > 120 && below.G < 60, "the badge reaches too far down");
        }
        finally { File.Delete(shot); }
    }
}
