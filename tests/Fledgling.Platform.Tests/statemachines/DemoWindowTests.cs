/*
 * Starts the built game through dotnet with a replay file of key presses, waits for it to exit and
 * judges the screenshot it saved by the colour of three pixels. The replay, screenshot, log and
 * preferences live in a temporary folder with a unique name, which is deleted whether the test
 * passes or not. GameAssembly works out the game's path from the test's own output folder, so the
 * game must be built in the same configuration and framework as the tests.
 */
using System.Diagnostics;
using Fledgling.Platform.App;
using Fledgling.Platform.Core;
using Raylib_cs;

namespace Fledgling.Platform.Tests.StateMachines;

/// <summary>
/// Runs the colour-cube demo in the game's own window process (under xvfb-run), as a player would; skips
/// without a display. A process of its own, because the whole game in a test host's thread is not safe
/// with the software GL driver.
/// </summary>
[Collection(WindowTests.Collection)]
public class DemoWindowTests
{
    [WindowFact]
    public async Task The_demo_window_shows_the_blue_cube_and_the_machine_panel_after_F3()
    {
        string game = GameAssembly();
        Assert.True(File.Exists(game), $"the game is not built at {game}");
        string folder = Path.Combine(Path.GetTempPath(), "fledgling-fsm-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        string replay = Path.Combine(folder, "press.json");
        string shot = Path.Combine(folder, "shot.png");
        // V goes down at frames 10 and 30, which takes the cube from red through green to blue,
        // and F3 at frame 20 opens the panel. The run is limited to 70 frames, so blue has lasted
        // at most about 40/60 s, less than the two seconds after which it turns red again.
        File.WriteAllText(replay, """
            { "fixedDt": 0.0166667, "frames": 80, "events": [
              { "frame": 10, "key": "V", "state": "down" }, { "frame": 12, "key": "V", "state": "up" },
              { "frame": 20, "key": "F3", "state": "down" }, { "frame": 22, "key": "F3", "state": "up" },
              { "frame": 30, "key": "V", "state": "down" }, { "frame": 32, "key": "V", "state": "up" } ] }
            """);
        try
        {
            var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (string arg in new[] { game, "--content", ContentRoot.Locate(null).Directory, "--scene", "fsm-demo", "--replay", replay, "--frames", "70", "--screenshot", shot,
                                             "--log", Path.Combine(folder, "run.log"), "--prefs", Path.Combine(folder, "prefs.json") })
                start.ArgumentList.Add(arg);
            using Process run = Process.Start(start)!;
            // Both streams are read from the start, before the wait. A child process blocks once a
            // redirected pipe is full, so reading only after its exit could hang.
            Task<string> errors = run.StandardError.ReadToEndAsync();
            Task<string> output = run.StandardOutput.ReadToEndAsync();
            using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(2));
            await run.WaitForExitAsync(timeout.Token);
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {await errors}{await output}");
            Image image = Raylib.LoadImage(shot);
            try
            {
                // Raylib reports a file it cannot load as an empty image and does not throw, so
                // the width shows whether there is a screenshot.
                Assert.True(image.Width > 0, "no screenshot");
                Color centre = Raylib.GetImageColor(image, image.Width / 2, image.Height / 2);
                Assert.True(centre.B > 150 && centre.R < 100 && centre.G < 120, $"cube is not blue: {centre.R},{centre.G},{centre.B}");
                Color panel = Raylib.GetImageColor(image, 14, 14);          // the dark panel over the sky, top left
                Color sky = Raylib.GetImageColor(image, image.Width / 2, 14);
                // The panel's channels must add up to less than half the sky's at the same height.
                // With a sky of 100, 150 and 200 the sum is 450, so the panel must stay below 225.
                Assert.True(panel.R + panel.G + panel.B < (sky.R + sky.G + sky.B) / 2, "no machine panel");
            }
            finally
            {
                // The pixels are native memory that the garbage collector does not free, so they
                // are released even when an assert fails.
                Raylib.UnloadImage(image);
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>The game's build beside this test build: src/Fledgling/bin/CONFIG/FRAMEWORK/Fledgling.dll.</summary>
    private static string GameAssembly()
    {
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string framework = here.Name, configuration = here.Parent!.Name;
        // Starting at the framework folder, the five parents are the configuration, bin, the test
        // project, tests and the repository root.
        string root = here.Parent!.Parent!.Parent!.Parent!.Parent!.FullName;
        return Path.Combine(root, "src", "Fledgling", "bin", configuration, framework, "Fledgling.dll");
    }
}
