/*
 * Runs the window host with no usable X display and checks that it reports failure by return code
 * and one error line. The display variable and error stream belong to the whole process, so the
 * test swaps them and restores both in its finally block.
 */
using Fledgling.Platform.App;
using Fledgling.Platform.Core;

namespace Fledgling.Platform.Tests.Rendering;

[Collection(WindowTests.Collection)]
public class WindowHostTests
{
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData(":4711")] // a display number no server listens on
    public void Without_an_X_server_the_window_host_says_so_and_returns_1(string? display)
    {
        string? saved = Environment.GetEnvironmentVariable("DISPLAY");
        TextWriter savedError = Console.Error;
        var error = new StringWriter();
        Environment.SetEnvironmentVariable("DISPLAY", display);
        Console.SetError(error);
        try
        {
            using var run = HeadlessRun.OnRepositoryContent();
            Assert.False(WindowHost.DisplayAvailable());
            Assert.Equal(1, WindowHost.Run(run.Engine, new HostOptions { Frames = 1 }, "window test"));
        }
        finally
        {
            Console.SetError(savedError);
            Environment.SetEnvironmentVariable("DISPLAY", saved);
        }
        string text = error.ToString();
        Assert.Contains("no X display", text);
        // One non-empty line proves a plain message, with no stack trace after it.
        Assert.Single(text.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }
}
