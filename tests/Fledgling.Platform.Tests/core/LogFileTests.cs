using Fledgling.Platform.Core;

namespace Fledgling.Platform.Tests.Core;

/// <summary>
/// The log file and console echo are one per process; the game host switches both on, so tests that open the
/// file or measure logging share one collection with the game host tests.
/// </summary>
[Collection(LogFile)]
public sealed class LogFileTests
{
    public const string LogFile = "process log sinks";

    [Fact]
    public void The_file_gets_a_line_repeated_in_a_frame_once_and_then_its_count()
    {
        string path = Path.Combine(Path.GetTempPath(), $"fledgling-log-{Guid.NewGuid():N}", "run.log");
        using var run = new HeadlessRun();
        Log.OpenFile(path);
        try
        {
            run.Spawn("Chatter").AddComponent<Chatter>();
            run.Step(2);
        }
        finally { Log.OpenFile(null); }

        string[] lines = File.ReadAllLines(path);
        Directory.Delete(Path.GetDirectoryName(path)!, recursive: true);
        // the file is the process's: lines of tests running meanwhile may sit in between
        Assert.Equal(2, lines.Count(l => l == "[warning] " + Chatter.Text));
        Assert.True(lines.Count(l => l == "[warning] (repeated 3 times)") >= 2, string.Join('\n', lines));
        Assert.Equal(6, run.Log.Warnings.Count);   // the capture keeps every line
    }

    /// <summary>Warns three times in every update.</summary>
    private sealed class Chatter : Component
    {
        public const string Text = "Chatter: no target in reach";

        public override void OnUpdate()
        {
            for (int i = 0; i < 3; i++) Log.Warning(Text);
        }
    }
}
