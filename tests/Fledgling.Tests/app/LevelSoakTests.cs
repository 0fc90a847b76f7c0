/*
 * Starts the built game once per level as a child process and judges it by its exit code and its
 * printed report. The levels come from listing the scene files on disk, so a new scene file
 * becomes a case without a change here. Each case has a temporary folder for the log and
 * preferences, deleted however the case ends.
 */
using System.Diagnostics;

namespace Fledgling.Tests.App;

/// <summary>
/// A short --soak of every level under random input, each in its own process so its memory figure is its
/// own: no exception, no entity at a non-finite position or below the kill height, flat memory (exit 0).
/// </summary>
public class LevelSoakTests
{
    public static TheoryData<string> Levels()
    {
        var levels = new TheoryData<string>();
        foreach (string file in Directory.GetFiles(Path.Combine(HeadlessRun.RepositoryContent, "scenes"), "*.scene.json").Order(StringComparer.Ordinal))
        {
            // Cuts the whole double extension: "Course.scene.json" gives "Course", where
            // GetFileNameWithoutExtension would leave "Course.scene".
            levels.Add(Path.GetFileName(file)[..^".scene.json".Length]);
        }
        return levels;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public async Task A_level_soaks_clean_under_random_input(string level)
    {
        string temp = Directory.CreateTempSubdirectory("fledgling-soak-").FullName;
        try
        {
            var info = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Fledgling.exe" : "Fledgling"))
            {
                RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
            };
            foreach (string arg in (string[])["--scene", level, "--soak", "3000", "--seed", "11", "--content", HeadlessRun.RepositoryContent,
                         "--log", Path.Combine(temp, "game.log"), "--prefs", Path.Combine(temp, "prefs.json")])
            {
                info.ArgumentList.Add(arg);
            }
            using Process game = Process.Start(info)!;
            // Both pipes are read while the game runs; a child that fills an unread pipe blocks on
            // its next write and would never exit.
            Task<string> output = game.StandardOutput.ReadToEndAsync();
            Task<string> errors = game.StandardError.ReadToEndAsync();
            using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(2));
            try { await game.WaitForExitAsync(timeout.Token); }
            catch (OperationCanceledException)
            {
                // Without the kill the child would outlive the test and could hold its log open
                // while the folder is deleted.
                game.Kill();
                Assert.Fail($"the soak of {level} ran for more than two minutes");
            }
            string report = await output;
            Assert.True(game.ExitCode == 0, $"the soak of {level} exited with {game.ExitCode}:\n{report}\n{Tail(await errors)}");
            Assert.Contains("soak exceptions: 0 logged", report);
        }
        finally
        {
            Directory.Delete(temp, recursive: true);
        }
    }

    /// <summary>
    /// Keeps the end of a long text: of 4500 characters the first 500 go.
    /// </summary>
    private static string Tail(string text) => text.Length > 4000 ? text[^4000..] : text;
}
