/*
 * Drives the host from its command line to its exit code: option errors, replays and checkpoints,
 * scene choice, start-up hooks, preferences, schema and state dumps. Nearly every test writes
 * scenes into a HeadlessRun folder, calls the local Run helper, and then reads the JSON the host
 * wrote there. Run supplies the log and preference paths and removes them afterwards, so whatever
 * a test wants to inspect must be written to its own content folder. The components at the end
 * give the fixture scenes something to log, save or draw.
 */
using System.Text.Json;
using Fledgling.Platform.App;
using Fledgling.Platform.Core;
using Fledgling.Platform.Tests.TestSupport;

namespace Fledgling.Platform.Tests.App;

/// <summary>
/// The tests change process-wide state, namely Console.Error, Log.EchoToConsole and the static hook
/// counters below, so they must not run beside others of this collection.
/// </summary>
[Collection(Core.LogFileTests.LogFile)]
public class GameHostTests
{
    /// <summary>
    /// Static because the hook that fills them is static. They outlive a test, so a test that reads
    /// the count sets it to zero before its run.
    /// </summary>
    public static int startupRuns;
    public static string sceneAtStartup = "";

    /// <summary>
    /// The attribute, not a call, connects this method to the host, which is given this assembly in
    /// Run. It records the active scene to show that the scene was already loaded when the hook
    /// ran.
    /// </summary>
    [RunAfterFirstSceneLoad]
    private static void CountStartup(Engine engine)
    {
        startupRuns++;
        sceneAtStartup = engine.Scenes.ActiveSceneName;
    }

    private static readonly GameInfo game = new("Test Game", "Test Game — a banner line.", "test-game", "first", "fallback");

    /// <summary>Runs the host with its log and preferences in a throwaway folder, never the user's.</summary>
    private static int Run(params string[] args)
    {
        bool echo = Log.EchoToConsole;
        string temp = Directory.CreateTempSubdirectory("fledgling-host-").FullName;
        // --log is added to every run, but --prefs only when the caller did not pass one, so that
        // a test can name its own preference file and read it after the temporary folder is gone.
        string[] withFiles = args.Contains("--prefs") ? [.. args, "--log", Path.Combine(temp, "run.log")]
            : [.. args, "--log", Path.Combine(temp, "run.log"), "--prefs", Path.Combine(temp, "prefs.json")];
        try { return GameHost.Run(withFiles, typeof(GameHostTests).Assembly, game); }
        finally
        {
            // Restored even when the host throws, since the next test in the process would inherit
            // the changed value.
            Log.EchoToConsole = echo;
            Directory.Delete(temp, recursive: true);
        }
    }

    /// <summary>
    /// Code 2 means the options themselves were refused, 1 that a well-formed command met a file it
    /// could not write or read, and 0 that help was asked for. The --host rows cover an unknown
    /// key, values of the wrong kind, a repeated key, a negative delay and a word with no equals
    /// sign. "/tmp" is there as a path that exists but is a folder, not a recording.
    /// </summary>
    [Theory]
    [InlineData(2, "--bogus")]
    [InlineData(2, "--frames", "0")]
    [InlineData(2, "--fixed-dt", "fast")]
    [InlineData(2, "--scene")]
    [InlineData(2, "--host", "chanel=oppo")]
    [InlineData(2, "--host", "age=twelve")]
    [InlineData(2, "--host", "reward=yes")]
    [InlineData(2, "--host", "channel=oppo,channel=vivo")]
    [InlineData(2, "--host", "delay=-1")]
    [InlineData(2, "--host", "oppo")]
    [InlineData(2, "--content", "")]
    [InlineData(2, "--dump-state", " ")]
    [InlineData(2, "--replay", "")]
    [InlineData(2, "--seed", "abc")]
    [InlineData(2, "--headless", "--screenshot", "shot.png")]   // nothing is drawn, so it could never be taken
    [InlineData(1, "--write-schema", "/proc/no-such-folder/schema.json")]
    [InlineData(1, "--headless", "--replay", "/no-such-folder/input.json")]
    [InlineData(1, "--headless", "--replay", "/tmp")]
    [InlineData(0, "--help")]
    public void The_command_line_rejects_bad_options_with_a_usage_exit_code(int code, params string[] args) =>
        Assert.Equal(code, Run(args));

    [Theory]
    [InlineData("--screenshot needs a file path", "--screenshot", "")]
    [InlineData("--write-schema needs a file path", "--write-schema", "")]
    [InlineData("--seed needs a whole number, not 'abc'", "--seed", "abc")]
    [InlineData("--screenshot needs the window", "--headless", "--screenshot", "x.png")]
    [InlineData("--checkpoints needs --replay", "--headless", "--checkpoints", "out")]
    public void A_bad_option_is_named_in_its_one_line(string expected, params string[] args)
    {
        // Parse signals a refusal by returning null and puts the reason in error. Only the start
        // of the message is compared, so its tail can change without breaking the rows.
        Assert.Null(CommandLine.Parse(args, out string? error, out _));
        Assert.StartsWith(expected, error);
    }

    [Fact]
    public void A_replay_that_is_not_a_recording_stops_the_run_before_it_starts()
    {
        using var run = new HeadlessRun();
        // The JSON stops after its first key, so it cannot be parsed. The scene written next is
        // sound, which leaves the replay as the only thing wrong with the content.
        string broken = run.Write("broken.json", "{ \"fixedDt\": ");
        run.Write("scenes/first.scene.json", """{ "entities": [] }""");
        Assert.Equal(1, Run("--headless", "--content", run.ContentDirectory, "--replay", broken));
    }

    [Fact]
    public void A_replay_checkpoint_dumps_the_world_after_its_frame_and_nothing_on_other_frames()
    {
        using var run = new HeadlessRun();
        run.Write("scenes/one.scene.json", """{ "entities": [ { "name": "Ground" } ] }""");
        // Two checkpoints stand on either side of a key event, and the recording runs on to 20
        // frames, so a dump made on key events or at the end of the run would show up as an extra
        // file.
        string replay = run.Write("route.json", """
            {"frames": 20, "events": [ {"frame": 4, "checkpoint": "early"}, {"frame": 9, "key": "W", "state": "down"}, {"frame": 12, "checkpoint": "late_2"} ]}
            """);
        string dir = Path.Combine(run.ContentDirectory, "checkpoints");

        Assert.Equal(0, Run("--headless", "--content", run.ContentDirectory, "--scene", "one", "--replay", replay, "--checkpoints", dir));

        // GetFiles promises no order, hence the sort. Comparing the whole list also proves that no
        // other frame left a dump.
        Assert.Equal(["early.json", "late_2.json"], Directory.GetFiles(dir).Select(Path.GetFileName).Order());
        using JsonDocument early = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "early.json")));
        using JsonDocument late = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "late_2.json")));
        // frame N of the recording is the N+1-th frame run: the dump shows the world once it has run
        Assert.Equal(("one", 5), (early.RootElement.GetProperty("scene").GetString(), early.RootElement.GetProperty("frame").GetInt32()));
        Assert.Equal(13, late.RootElement.GetProperty("frame").GetInt32());
        // The later dump still holds the log line of the earlier checkpoint. That line counts
        // frames run, so the event recorded at frame 4 is logged as frame 5.
        Assert.Contains(late.RootElement.GetProperty("log").EnumerateArray(), l => l.GetProperty("text").GetString()!.StartsWith("checkpoint 'early' at frame 5", StringComparison.Ordinal));
    }

    [Fact]
    public void A_badly_named_checkpoint_stops_the_run_before_it_starts()
    {
        using var run = new HeadlessRun();
        run.Write("scenes/one.scene.json", """{ "entities": [] }""");
        // A checkpoint's name becomes a file name in the --checkpoints folder, and this one would
        // lead out of it.
        string replay = run.Write("route.json", """{"events": [ {"frame": 4, "checkpoint": "../outside"} ]}""");
        string dir = Path.Combine(run.ContentDirectory, "checkpoints");
        using var console = new StringWriter();
        TextWriter before = Console.Error;
        // The message is expected on standard error, so that stream is swapped for a buffer during
        // the run and put back in finally, whatever the assertion does.
        Console.SetError(console);
        try { Assert.Equal(1, Run("--headless", "--content", run.ContentDirectory, "--scene", "one", "--replay", replay, "--checkpoints", dir)); }
        finally { Console.SetError(before); }
        Assert.Contains("events[0].checkpoint: '../outside' may hold only letters, digits, '-' and '_'", console.ToString());
        // The missing folder shows that the name was refused before any checkpoint output was
        // prepared.
        Assert.False(Directory.Exists(dir));
    }

    [Fact]
    public void A_headless_run_started_in_a_named_scene_dumps_the_world_and_skips_the_startup_hooks()
    {
        using var content = new HeadlessRun();
        content.Write("scenes/one.scene.json", """
            { "entities": [ { "name": "Player", "tag": "Player", "position": [1, 2, 3],
                              "components": [ { "type": "Settings", "speed": 4.5, "title": "著作权人" } ],
                              "children": [ { "name": "Camera" } ] } ] }
            """);
        string dump = Path.Combine(content.ContentDirectory, "state.json");
        startupRuns = 0;

        int code = Run("--headless", "--frames", "5", "--content", content.ContentDirectory, "--scene", "one", "--dump-state", dump);

        Assert.Equal(0, code);
        // Naming a scene with --scene bypasses the hooks; the plain start further down expects
        // exactly one call instead.
        Assert.Equal(0, startupRuns);
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(dump));
        JsonElement root = doc.RootElement;
        Assert.Equal(("one", 5), (root.GetProperty("scene").GetString(), root.GetProperty("frame").GetInt32()));
        JsonElement[] entities = root.GetProperty("entities").EnumerateArray().ToArray();
        // An entity's path joins the names of its parents with slashes, and a parent is listed
        // before its children, so index 0 below is the Player.
        Assert.Equal(["Player", "Player/Camera"], entities.Select(e => e.GetProperty("path").GetString()));
        Assert.Equal([1.0, 2.0, 3.0], entities[0].GetProperty("position").EnumerateArray().Select(v => v.GetDouble()));
        JsonElement fields = entities[0].GetProperty("components")[0].GetProperty("fields");
        Assert.Equal((4.5, "著作权人"), (fields.GetProperty("speed").GetDouble(), fields.GetProperty("title").GetString()));
        Assert.Contains("著作权人", File.ReadAllText(dump));   // text stays readable, not \u escapes
    }

    [Fact]
    public void An_unknown_scene_is_a_content_error_and_a_broken_one_too()
    {
        using var content = new HeadlessRun();
        // The JSON is well formed, but no component type is called "Nope", so the failure comes
        // from building the scene rather than parsing it.
        content.Write("scenes/broken.scene.json", """{ "entities": [ { "name": "A", "components": [ { "type": "Nope" } ] } ] }""");
        // A run that cannot open its scene ends with 2, whether the scene is missing or broken,
        // while --validate reports the same broken content with 1.
        Assert.Equal(2, Run("--headless", "--frames", "1", "--content", content.ContentDirectory, "--scene", "missing"));
        Assert.Equal(2, Run("--headless", "--frames", "1", "--content", content.ContentDirectory, "--scene", "broken"));
        Assert.Equal(1, Run("--validate", "--content", content.ContentDirectory));
    }

    [Fact]
    public void The_schema_lists_component_fields()
    {
        using var content = new HeadlessRun();
        string path = Path.Combine(content.ContentDirectory, "scene.schema.json");
        // No scene or content folder is passed: the command needs only the path to write to.
        Assert.Equal(0, Run("--write-schema", path));
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(path));
        JsonElement camera = doc.RootElement.GetProperty("definitions").GetProperty("Camera").GetProperty("properties");
        Assert.Equal("number", camera.GetProperty("fieldOfView").GetProperty("type").GetString());
    }

    [Fact]
    public void A_plain_start_opens_the_first_scene_of_the_build_and_runs_the_startup_hooks_once_after_it()
    {
        using var content = new HeadlessRun();
        // The build settings name "intro", which differs from both scene names in the GameInfo, so
        // opening it proves that the settings file was followed.
        content.Write("settings/build.json", """{ "firstScene": "intro" }""");
        content.Write("scenes/intro.scene.json", """{ "entities": [ { "name": "Notice" } ] }""");
        startupRuns = 0;

        Assert.Equal(0, Run("--headless", "--frames", "3", "--content", content.ContentDirectory));

        // A count of 1 after three frames shows that the hook does not repeat per frame, and the
        // recorded name that it ran once "intro" was active.
        Assert.Equal((1, "intro"), (startupRuns, sceneAtStartup));
    }

    [Fact]
    public void Without_its_first_scene_a_plain_start_falls_back_to_the_scene_the_game_names()
    {
        using var content = new HeadlessRun();
        // Neither settings/build.json nor a scene called "first" is written, so the only scene
        // that can open is the one given as the last argument of the GameInfo.
        content.Write("scenes/fallback.scene.json", """{ "entities": [ { "name": "Ground" } ] }""");
        string dump = Path.Combine(content.ContentDirectory, "state.json");

        Assert.Equal(0, Run("--headless", "--frames", "1", "--content", content.ContentDirectory, "--dump-state", dump));

        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(dump));
        Assert.Equal("fallback", doc.RootElement.GetProperty("scene").GetString());
    }

    /// <summary>
    /// Recorded frames count from 0, so the last event, at frame 16, is handled in the 17th frame
    /// and the dump says 17. With --frames 8 the run stops before the key is released, and with 400
    /// it goes on long after the input has ended.
    /// </summary>
    [Theory]
    [InlineData(null, 17)]    // the run ends the frame after the replay's last event
    [InlineData(400, 400)]    // an explicit frame count wins
    [InlineData(8, 8)]
    public void A_headless_replay_runs_as_long_as_frames_says_or_else_until_its_input_ends(int? frames, int dumpedFrame)
    {
        using var content = new HeadlessRun();
        content.Write("scenes/one.scene.json", """{ "entities": [ { "name": "Ground" } ] }""");
        string replay = content.Write("short.replay.json", """
            { "fixedDt": 0.02, "screen": [1280, 720], "events": [
              { "frame": 2, "key": "W", "state": "down" }, { "frame": 16, "key": "W", "state": "up" } ] }
            """);
        string dump = Path.Combine(content.ContentDirectory, "state.json");
        string[] args = ["--headless", "--content", content.ContentDirectory, "--scene", "one", "--replay", replay, "--dump-state", dump];
        // Only the rows with a number add --frames; for null the option is left out, so the host
        // has to work out the length from the replay.
        if (frames is int n) args = [.. args, "--frames", n.ToString(System.Globalization.CultureInfo.InvariantCulture)];

        Assert.Equal(0, Run(args));

        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(dump));
        Assert.Equal(dumpedFrame, doc.RootElement.GetProperty("frame").GetInt32());
    }

    [Fact]
    public void A_replay_without_a_seed_draws_the_same_random_numbers_every_run()
    {
        using var content = new HeadlessRun();
        content.Write("scenes/one.scene.json", """{ "entities": [ { "name": "Dice", "components": [ { "type": "RandomDraw" } ] } ] }""");
        string replay = content.Write("short.replay.json", """{ "fixedDt": 0.02, "events": [ { "frame": 3, "key": "W", "state": "down" } ] }""");
        string dump = Path.Combine(content.ContentDirectory, "state.json");
        // Each call is a complete host run that overwrites the same dump file, so comparing two
        // calls compares two separate runs.
        int Draw()
        {
            Assert.Equal(0, Run("--headless", "--content", content.ContentDirectory, "--scene", "one", "--replay", replay, "--dump-state", dump));
            using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(dump));
            JsonElement dice = doc.RootElement.GetProperty("entities").EnumerateArray().Single(e => e.GetProperty("name").GetString() == "Dice");
            return dice.GetProperty("components")[0].GetProperty("fields").GetProperty("drawn").GetInt32();
        }

        Assert.Equal(Draw(), Draw());
        // Equal draws alone would allow any constant seed. This line fixes it as 0, and as the
        // engine's first number: anything that draws from Engine.Random before the component is
        // created would break it.
        Assert.Equal(new Random(0).Next(), Draw());
    }

    [Fact]
    public void The_run_keeps_its_preferences_in_the_file_prefs_names()
    {
        using var content = new HeadlessRun();
        content.Write("scenes/one.scene.json", """{ "entities": [ { "name": "Saver", "components": [ { "type": "PreferenceWriter" } ] } ] }""");
        // The test does not create the "saved" folder, so the run must do so when it stores the
        // preferences.
        string prefs = Path.Combine(content.ContentDirectory, "saved", "prefs.json");

        Assert.Equal(0, Run("--headless", "--frames", "2", "--content", content.ContentDirectory, "--scene", "one", "--prefs", prefs));

        // A new Preferences object reads the file from disk, so the value must have been written
        // out and not just held in the engine's memory.
        Assert.Equal(1, new Preferences(prefs).GetInt("started"));
    }

    [Fact]
    public void A_dump_keeps_the_last_lines_of_a_long_run_and_counts_the_rest()
    {
        using var content = new HeadlessRun();
        content.Write("scenes/one.scene.json", """{ "entities": [ { "name": "Talker", "components": [ { "type": "LineFlood", "perFrame": 520 } ] } ] }""");
        string dump = Path.Combine(content.ContentDirectory, "state.json");

        Assert.Equal(0, Run("--headless", "--frames", "20", "--content", content.ContentDirectory, "--scene", "one", "--dump-state", dump));

        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(dump));
        int kept = doc.RootElement.GetProperty("log").GetArrayLength();
        Assert.Equal(GameHost.DumpedLogLines, kept);
        // Twenty frames of 520 lines make 10400, and all but the kept ones must be counted as
        // dropped. The bound is a minimum because the host may log lines of its own, which push
        // out more.
        Assert.True(doc.RootElement.GetProperty("logDropped").GetInt64() >= 20 * 520 - GameHost.DumpedLogLines);
        // The last entry is the last line of the final frame (index 519 of 520), which shows that
        // the newest lines are kept and the oldest dropped.
        Assert.Equal("line 519", doc.RootElement.GetProperty("log")[kept - 1].GetProperty("text").GetString());
    }

    [Fact]
    public void Help_opens_with_the_banner_of_the_game()
    {
        string text = CommandLine.Usage(game);
        Assert.StartsWith("Test Game — a banner line.", text);
        Assert.Contains("Usage: Test Game [options]", text);
        Assert.Contains("start-up hooks", text);
    }
}

/// <summary>Logs a different line for each of a number of steps every frame.</summary>
public sealed class LineFlood : Component
{
    /// <summary>
    /// Set from the scene file. It must not exceed 1000, the length of LinesOfAFrame, or OnUpdate
    /// would index past the end.
    /// </summary>
    public int perFrame;

    public override void OnUpdate()
    {
        for (int i = 0; i < perFrame; i++) Log.Info(LinesOfAFrame[i]);
    }

    /// <summary>
    /// Built once, so OnUpdate only picks ready strings instead of joining hundreds of new ones
    /// each frame.
    /// </summary>
    private static readonly string[] LinesOfAFrame = Enumerable.Range(0, 1000).Select(i => "line " + i).ToArray();
}

/// <summary>Counts starts in the engine's preferences.</summary>
public sealed class PreferenceWriter : Component
{
    /// <summary>
    /// A missing key has to read as 0 for the first start to store 1, the value the test expects.
    /// </summary>
    public override void OnStart() => Engine.Preferences.SetInt("started", Engine.Preferences.GetInt("started") + 1);
}

/// <summary>Draws one number from the engine's random numbers when created.</summary>
public sealed class RandomDraw : Component
{
    /// <summary>
    /// Private, yet it appears among the component's fields in the state dump because of the
    /// attribute; the replay test reads it there by this name.
    /// </summary>
    [Dumped] private int drawn;

    public override void OnCreate() => drawn = Engine.Random.Next();
}
