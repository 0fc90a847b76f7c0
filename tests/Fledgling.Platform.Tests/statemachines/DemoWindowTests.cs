using Fledgling.Platform.App;
using Fledgling.Platform.Core;
using Fledgling.Platform.StateMachines;
using Raylib_cs;

namespace Fledgling.Platform.Tests.StateMachines;

/// <summary>Runs the colour-cube demo in a real window (under xvfb-run); skips without a display.</summary>
public class DemoWindowTests
{
    [Fact]
    public void The_demo_window_shows_the_blue_cube_and_the_machine_panel_after_F3()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("skipped: no DISPLAY (run under xvfb-run for the window test)");
            return;
        }
        string folder = Path.Combine(Path.GetTempPath(), "fledgling-fsm-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        string replay = Path.Combine(folder, "press.json");
        string shot = Path.Combine(folder, "shot.png");
        File.WriteAllText(replay, """
            { "fixedDt": 0.0166667, "frames": 80, "events": [
              { "frame": 10, "key": "V", "state": "down" }, { "frame": 12, "key": "V", "state": "up" },
              { "frame": 20, "key": "F3", "state": "down" }, { "frame": 22, "key": "F3", "state": "up" },
              { "frame": 30, "key": "V", "state": "down" }, { "frame": 32, "key": "V", "state": "up" } ] }
            """);
        try
        {
            string[] args = ["--content", ContentRoot.Locate(null).Directory, "--scene", "fsm-demo", "--replay", replay, "--frames", "70", "--screenshot", shot];
            int code = -1;
            // the software GL driver needs a main-thread-sized stack; test threads have a small one
            var window = new Thread(() => code = GameHost.Run(args, typeof(StateMachine).Assembly), 64 * 1024 * 1024);
            window.Start();
            window.Join();
            Assert.Equal(0, code);
            Image image = Raylib.LoadImage(shot);
            try
            {
                Assert.True(image.Width > 0, "no screenshot");
                Color centre = Raylib.GetImageColor(image, image.Width / 2, image.Height / 2);
                Assert.True(centre.B > 150 && centre.R < 100 && centre.G < 120, $"cube is not blue: {centre.R},{centre.G},{centre.B}");
                Color panel = Raylib.GetImageColor(image, 14, 14);          // the dark panel over the sky, top left
                Color sky = Raylib.GetImageColor(image, image.Width / 2, 14);
                Assert.True(panel.R + panel.G + panel.B < (sky.R + sky.G + sky.B) / 2, "no machine panel");
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
