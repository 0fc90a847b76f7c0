/*
 * Writes one generated scene to a temporary folder, starts the game on it twice with the same
 * arguments apart from the output folder, and compares the two state dumps byte by byte.
 * StackScene and Crate build the scene text, Start launches a run, and Finish waits for it and
 * checks its exit code. FirstDifference only serves the failure message.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Fledgling.Tests.App;

/// <summary>
/// Runs the game executable twice, each in its own process, on a level of stacked rigid-body boxes hit by
/// tumbling ones. Anything seeded per process (hash codes, thread timing) would make the two dumps differ; a
/// replay test inside one process cannot see that.
/// </summary>
public class CrossProcessDeterminismTests
{
    /// <summary>
    /// At the fixed step of 0.0166667 s this is about 2.5 seconds of simulated time.
    /// </summary>
    private const int Frames = 150;

    [Fact]
    public void A_stacking_level_ends_bit_for_bit_the_same_in_two_processes()
    {
        string root = Directory.CreateTempSubdirectory("fledgling-determinism-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "content", "scenes"));
            File.WriteAllText(Path.Combine(root, "content", "scenes", "stacks.scene.json"), StackScene());
            using Process first = Start(root, "a");
            using Process second = Start(root, "b");
            // Both games are already running here, so they compete for the processor and their
            // thread timing can differ.
            Finish(first);
            Finish(second);

            byte[] a = File.ReadAllBytes(Path.Combine(root, "a", "state.json"));
            byte[] b = File.ReadAllBytes(Path.Combine(root, "b", "state.json"));
            string dump = Encoding.UTF8.GetString(a);
            // Two empty or failed runs could also match, so the dump must first hold a known crate
            // and no logged error.
            Assert.Contains("\"Crate 0-4\"", dump);
            Assert.DoesNotContain("\"level\": \"error\"", dump);
            Assert.True(a.AsSpan().SequenceEqual(b), "the two runs ended in different states:\n" + FirstDifference(dump, Encoding.UTF8.GetString(b)));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>A floor, four stacks of five crates a little out of line, and three crates dropped onto them turning.</summary>
    private static string StackScene()
    {
        var entities = new List<string>
        {
            """{ "name": "Floor", "position": [0, -0.5, 0], "components": [ { "type": "BoxCollider", "size": [40, 1, 40] } ] }""",
        };
        for (int s = 0; s < 4; s++)
        {
            for (int k = 0; k < 5; k++)
            {
                // The remainders shift the crates slightly but repeatably. In stack 0 the x
                // offsets from bottom to top are -0.08, 0, 0.08, -0.04 and 0.04; z depends on the
                // stack alone, as k * 3 leaves no remainder by 3.
                float x = s * 1.6f + 0.04f * ((k * 7 + s * 3) % 5 - 2), z = 0.03f * ((k * 3 + s) % 3 - 1);
                // The floor's top face is at y = 0 and crate centres rise from 0.5 in steps of
                // 1.001, while the yaw goes from -8 to 8.
                entities.Add(Crate($"Crate {s}-{k}", x, 0.5f + k * 1.001f, z, 0, 4f * (k - 2), 0));
            }
        }
        // The highest stacked centre is at 4.504, so these start clear above it, at y = 7, 8.5 and
        // 10, each with a different pitch.
        for (int d = 0; d < 3; d++) entities.Add(Crate($"Dropped {d}", 0.8f + d * 1.7f, 7f + d * 1.5f, 0.2f, 25f + d * 10, 40f, 15f));
        return "{ \"entities\": [\n  " + string.Join(",\n  ", entities) + "\n] }\n";
    }

    /// <summary>
    /// The invariant culture keeps the decimal point a point; a comma from the machine's locale
    /// would break the JSON arrays. With $$, single braces are literal JSON and double ones are the
    /// holes.
    /// </summary>
    private static string Crate(string name, float x, float y, float z, float pitch, float yaw, float roll) => string.Create(CultureInfo.InvariantCulture,
        $$"""{ "name": "{{name}}", "position": [{{x}}, {{y}}, {{z}}], "rotation": [{{pitch}}, {{yaw}}, {{roll}}], "components": [ { "type": "BoxCollider" }, { "type": "RigidBody", "mass": 2 } ] }""");

    private static Process Start(string root, string run)
    {
        string folder = Path.Combine(root, run);
        Directory.CreateDirectory(folder);
        // The executable is expected beside the test binaries.
        string exe = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Fledgling.exe" : "Fledgling");
        var info = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string arg in (string[])["--headless", "--content", Path.Combine(root, "content"), "--scene", "stacks",
                     "--frames", Frames.ToString(CultureInfo.InvariantCulture), "--fixed-dt", "0.0166667",
                     "--dump-state", Path.Combine(folder, "state.json"),
                     "--log", Path.Combine(folder, "game.log"), "--prefs", Path.Combine(folder, "prefs.json")])
        {
            info.ArgumentList.Add(arg);
        }
        return Process.Start(info) ?? throw new InvalidOperationException("the game did not start: " + exe);
    }

    private static void Finish(Process game)
    {
        // Both pipes are drained while waiting: a game that filled an unread pipe would block on
        // its next write and run into the time limit.
        Task<string> output = game.StandardOutput.ReadToEndAsync();
        Task<string> errors = game.StandardError.ReadToEndAsync();
        if (!game.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            game.Kill();
            Assert.Fail("the game ran for more than two minutes");
        }
        // The message is built even when the check passes, so Result also waits for both streams
        // to end.
        Assert.True(game.ExitCode == 0, $"the game exited with {game.ExitCode}:\n{output.Result}\n{errors.Result}");
    }

    /// <summary>
    /// Called on equal dumps too, because the assertion's message is built beforehand; the closing
    /// sentence it then returns is never shown.
    /// </summary>
    private static string FirstDifference(string a, string b)
    {
        string[] la = a.Split('\n'), lb = b.Split('\n');
        for (int i = 0; i < Math.Min(la.Length, lb.Length); i++)
        {
            if (la[i] != lb[i]) return $"line {i + 1}: {la[i].Trim()}  against  {lb[i].Trim()}";
        }
        return "one dump is longer than the other";
    }
}
