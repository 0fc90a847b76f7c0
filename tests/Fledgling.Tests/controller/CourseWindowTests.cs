/*
 * Runs the whole game through GameCommand.Run with command-line arguments, lets it save a
 * screenshot, and judges the picture by a few sampled pixels. An exit code of 0 has to come first,
 * since the image is only worth loading after a run that ended well. Colours are compared by
 * margins between channels instead of exact values, so shading and blending do not break the
 * tests. Each test writes to a temporary path of its own and deletes it in a finally block, even
 * when an assertion fails.
 */
using Fledgling.Tests.App;
using Fledgling.Platform.App;

namespace Fledgling.Tests.Controller;

[Collection(WindowTests.Collection)]
public class CourseWindowTests
{
    [WindowFact]
    public void The_phone_course_shows_its_stick_and_buttons_over_the_level()
    {
        string root = HeadlessRun.RepositoryRoot;
        string shot = Path.Combine(Path.GetTempPath(), $"fledgling-coursephone-{Guid.NewGuid():N}.png");
        try
        {
            int code = GameCommand.Run("--scene", "CoursePhone", "--frames", "20", "--fixed-dt", "0.0166667",
                "--content", Path.Combine(root, "content"), "--screenshot", shot);
            Assert.Equal(0, code);

            Raylib_cs.Image image = Raylib_cs.Raylib.LoadImage(shot);
            Assert.Equal((1280, 720), (image.Width, image.Height));
            // screen pixels from the top left; the HUD is laid out for 1280×720
            Raylib_cs.Color knob = Raylib_cs.Raylib.GetImageColor(image, 190, 720 - 190);
            // Image rows count from the top, so subtracting from 720 turns a height above the
            // bottom edge into a row: 720 - 110 reads row 610.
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
            // The switch is static and outlives the run, so it is put back to off for the tests
            // that follow.
            Fledgling.Platform.Core.Log.EchoToConsole = false;
            File.Delete(shot);
        }
    }

    [WindowFact]
    public void After_a_full_screen_toggle_the_picture_and_the_hud_fill_the_screen()
    {
        string root = HeadlessRun.RepositoryRoot;
        string folder = Directory.CreateTempSubdirectory("fledgling-fullscreen-").FullName;
        string shot = Path.Combine(folder, "shot.png");
        string replay = Path.Combine(folder, "f11.json");
        // The key is down from frame 5 and up at frame 7, which makes one toggle and leaves the
        // rest of the 30 frames to draw at the new size.
        File.WriteAllText(replay, """
            { "fixedDt": 0.0166667, "events": [ { "frame": 5, "key": "F11", "state": "down" }, { "frame": 7, "key": "F11", "state": "up" } ] }
            """);
        try
        {
            // a small window on the display, then full screen: the display's size, whatever that is
            int code = GameCommand.Run("--scene", "Course", "--size", "320x180", "--replay", replay, "--frames", "30",
                "--content", Path.Combine(root, "content"), "--screenshot", shot);
            Assert.Equal(0, code);

            Raylib_cs.Image image = Raylib_cs.Raylib.LoadImage(shot);
            int w = image.Width, h = image.Height;
            // The display's size is not known here, so both samples are placed relative to the
            // image's own right and bottom edges.
            Raylib_cs.Color home = Raylib_cs.Raylib.GetImageColor(image, w - 90, 40);   // the Home button, top right
            Raylib_cs.Color corner = Raylib_cs.Raylib.GetImageColor(image, w - 40, h - 40);   // far outside the window's old size
            Raylib_cs.Raylib.UnloadImage(image);

            // The size has to be checked too: in a 320x180 picture the two sample points would
            // still be valid pixels, and the colours alone could not tell that the toggle had no
            // effect.
            Assert.True(w > 320 && h > 180, $"the screenshot is {w}x{h}, the window's size before the toggle");
            Assert.True(home.B > 180 && home.R < 90, $"no Home button at the top right: {home.R},{home.G},{home.B}");
            Assert.True(corner.R + corner.G + corner.B > 90, $"the level is not drawn in the bottom right corner: {corner.R},{corner.G},{corner.B}");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
