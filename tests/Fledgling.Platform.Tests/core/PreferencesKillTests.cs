using System.Diagnostics;
using System.Globalization;
using Fledgling.Platform.Core;
using Writer = Fledgling.PreferencesWriter.Program;

namespace Fledgling.Platform.Tests.Core;

/// <summary>
/// A process saving preferences in a loop is killed (SIGKILL) at random moments: whatever the moment, the file
/// reads back whole and holds the last save that returned or the one after it. FLEDGLING_PREFS_KILLS sets how
/// many kills (10 by default; 100 for a longer run by hand).
/// </summary>
public class PreferencesKillTests
{
    [Fact]
    public async Task A_save_killed_at_any_moment_leaves_the_old_or_the_new_value()
    {
        int kills = int.TryParse(Environment.GetEnvironmentVariable("FLEDGLING_PREFS_KILLS"), NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : 10;
        using var dir = new HeadlessRun();
        string path = Path.Combine(dir.ContentDirectory, "prefs.json");
        var random = new Random(19);
        for (int kill = 0; kill < kills; kill++)
        {
            int returned = await KillMidSave(path, savesFirst: random.Next(1, 30), delayTicks: random.Next(0, (int)(Stopwatch.Frequency / 500)));

            using var log = new CapturedLog();
            int found = Writer.CountOf(new Preferences(path).GetString(Writer.Key));
            Assert.Empty(log.Problems);   // a torn file would be kept aside with a warning
            Assert.False(File.Exists(path + ".bad"));
            Assert.True(found == returned || found == returned + 1, $"kill {kill}: the last save that returned was {returned}, the file holds save {found}");
        }
    }

    /// <summary>Starts the writer, lets some saves return, kills it a moment later; the last save that returned.</summary>
    private static async Task<int> KillMidSave(string path, int savesFirst, long delayTicks)
    {
        string writer = Path.Combine(AppContext.BaseDirectory, "Fledgling.PreferencesWriter.dll");
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add(writer);
        start.ArgumentList.Add(path);
        using Process child = Process.Start(start)!;
        int returned = 0;
        for (int i = 0; i < savesFirst; i++)
        {
            string? line;
            try { line = await child.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30)); }
            catch (TimeoutException)
            {
                child.Kill();
                throw;
            }
            Assert.NotNull(line);   // the writer stopped by itself
            returned = int.Parse(line["saved ".Length..], CultureInfo.InvariantCulture);
        }
        // a spin, not a sleep: the kill should land anywhere inside the next save, at sub-millisecond spacing
        long until = Stopwatch.GetTimestamp() + delayTicks;
        while (Stopwatch.GetTimestamp() < until) { }
        child.Kill();   // SIGKILL on Linux: no handler, no flush
        await child.WaitForExitAsync();
        // lines printed before the kill may still sit in the pipe
        for (string? line = await child.StandardOutput.ReadLineAsync(); line != null; line = await child.StandardOutput.ReadLineAsync())
        {
            returned = int.Parse(line["saved ".Length..], CultureInfo.InvariantCulture);
        }
        return returned;
    }
}
