using Fledgling.Platform.App;
using Xunit.Abstractions;

namespace Fledgling.Tests.Controller;

[Collection(WindowTests.Collection)]
public class CourseWindowTests
{
    private readonly ITestOutputHelper output;

    public CourseWindowTests(ITestOutputHelper output) => this.output = output;

    [WindowFact]
    public void The_phone_course_shows_its_stick_and_buttons_over_the_level()
    {
        string root = CourseReplayTests.RepoRoot();
        string shot = Path.Combine(Path.GetTempPath(), $"fledgling-coursephone-{Guid.NewGuid():N}.png");
        try
        {
            int code = GameHost.Run(["--scene", "CoursePhone", "--frames", "20", "--fixed-dt", "0.0166667",
                "--content", Path.Combine(root, "content"), "--screenshot", shot], typeof(Fledgling.Controller.FPSController).Assembly);
            Assert.Equal(0, code);

            Raylib_cs.Image image = Raylib_cs.Raylib.LoadImage(shot);
            Assert.Equal((1280, 720), (image.Width, image.Height));
            // screen pixels from the top left; the HUD is laid out for 1280×720
            Raylib_cs.Color knob = Raylib_cs.Raylib.GetImageColor(image, 190, 720 - 190);
            Raylib_cs.Color jump = Raylib_cs.Raylib.GetImageColor(image, 1170, 720 - 110);
            Raylib_cs.Color fire = Raylib_cs.Raylib.GetImageColor(image, 1030, 720 - 230);
            Raylib_cs.Color sky = Raylib_cs.Raylib.GetImageColor(image, 640, 120);
            Raylib_cs.Raylib.UnloadImage(image);

            Assert.True(knob.R > 190 && knob.G > 190 && knob.B > 190, $"knob {knob.R},{knob.G},{knob.B}");
            Assert.True(jump.G > jump.R + 40 && jump.G > jump.B + 40, $"jump button {jump.R},{jump.G},{jump.B}");
            Assert.True(fire.R > fire.G + 60 && fire.R > fire.B + 60, $"fire button {fire.R},{fire.G},{fire.B}");
            Assert.True(sky.B > sky.R + 40, $"sky {sky.R},{sky.G},{sky.B}");   // the 3D view drew under the HUD
        }
        finally
        {
            Fledgling.Platform.Core.Log.EchoToConsole = false;
            File.Delete(shot);
        }
    }
}
