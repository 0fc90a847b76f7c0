using System.Text.Json;
using Fledgling.Platform.App;
using Fledgling.Platform.Core;
using Fledgling.Platform.Tests.TestSupport;

namespace Fledgling.Platform.Tests.App;

[Collection(Core.LogFileTests.LogFile)]
public class GameHostTests
{
    public static int startupRuns;
    public static string sceneAtStartup = "";

    [RunAfterFirstSceneLoad]
    private static void CountStartup(Engine engine)
    {
        startupRuns++;
        sceneAtStartup = engine.Scenes.ActiveSceneName;
    }

    /// <summary>Runs the host with its log file in a throwaway state folder, not the user's.</summary>
    private static int Run(params string[] args)
    {
        bool echo = Log.EchoToConsole;
        string? state = Environment.GetEnvironmentVariable("XDG_STATE_HOME");
        string temp = Directory.CreateTempSubdirectory("fledgling-state-").FullName;
        Environment.SetEnvironmentVariable("XDG_STATE_HOME", temp);
        try { return GameHost.Run(args, typeof(GameHostTests).Assembly); }
        finally
        {
            Log.EchoToConsole = echo;
            Environment.SetEnvironmentVariable("XDG_STATE_HOME", state);
            Directory.Delete(temp, recursive: true);
        }
    }

    [Theory]
    [InlineData(2, "--bogus")]
    [InlineData(2, "--frames", "0")]
    [InlineData(2, "--fixed-dt", "fast")]
    [InlineData(2, "--scene")]
    [InlineData(0, "--help")]
    public void The_command_line_rejects_bad_options_with_a_usage_exit_code(int code, params string[] args) =>
        Assert.Equal(code, Run(args));

    [Fact]
    public void A_headless_run_dumps_the_world_and_runs_the_startup_hook_once_after_the_first_scene()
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
        Assert.Equal((1, "one"), (startupRuns, sceneAtStartup));
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(dump));
        JsonElement root = doc.RootElement;
        Assert.Equal(("one", 5), (root.GetProperty("scene").GetString(), root.GetProperty("frame").GetInt32()));
        JsonElement[] entities = root.GetProperty("entities").EnumerateArray().ToArray();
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
        content.Write("scenes/broken.scene.json", """{ "entities": [ { "name": "A", "components": [ { "type": "Nope" } ] } ] }""");
        Assert.Equal(2, Run("--headless", "--frames", "1", "--content", content.ContentDirectory, "--scene", "missing"));
        Assert.Equal(2, Run("--headless", "--frames", "1", "--content", content.ContentDirectory, "--scene", "broken"));
        Assert.Equal(1, Run("--validate", "--content", content.ContentDirectory));
    }

    [Fact]
    public void The_schema_lists_component_fields()
    {
        using var content = new HeadlessRun();
        string path = Path.Combine(content.ContentDirectory, "scene.schema.json");
        Assert.Equal(0, Run("--write-schema", path));
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(path));
        JsonElement camera = doc.RootElement.GetProperty("definitions").GetProperty("Camera").GetProperty("properties");
        Assert.Equal("number", camera.GetProperty("fieldOfView").GetProperty("type").GetString());
    }
}
