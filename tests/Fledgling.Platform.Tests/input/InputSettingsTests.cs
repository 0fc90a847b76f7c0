/*
 * Covers reading axes and buttons from JSON by three routes: Parse on text, Load on a content
 * folder, and Parse on the project's own file. Parse throws a FormatException naming the faulty
 * field, while Load turns a broken file into one warning and falls back to the standard set.
 */
using Fledgling.Platform.Core;
using Fledgling.Platform.Input;

namespace Fledgling.Platform.Tests.Input;

public class InputSettingsTests
{
    [Fact]
    public void A_custom_axis_and_button_from_the_settings_file_work()
    {
        using var run = new HeadlessRun();
        // The name "return" matches KeyCode.Return below, so letter case in key names does not
        // matter.
        run.Input.Configure(InputSettings.Parse("""
            { "axes": [ { "name": "Lean", "positive": ["E"], "negative": ["Q"], "sensitivity": 6 } ],
              "buttons": [ { "name": "Use", "keys": ["F", "return"] } ] }
            """));
        run.Script.Press(KeyCode.Q);
        run.Script.Press(KeyCode.Return);
        run.Step();
        Assert.Equal(-1f, run.Input.GetAxisRaw("Lean"));
        // The raw axis jumps to -1 at once, but the smoothed one moves by sensitivity times frame
        // time: 6 / 60 = 0.1.
        Assert.Equal(-0.1f, run.Input.GetAxis("Lean"), 4);
        Assert.True(run.Input.GetButtonDown("Use"));
    }

    [Theory]
    [InlineData("""{ "axes": [ { "name": "X", "positive": ["Nope"] } ], "buttons": [] }""", "axes[0].positive[0]")]
    [InlineData("""{ "axes": [], "buttons": [ { "keys": ["A"] } ] }""", "buttons[0].name")]
    [InlineData("""{ "axes": [ { "name": "X", "source": "Wheel" } ], "buttons": [] }""", "axes[0].source")]
    [InlineData("""{ "axes": [ { "name": "X", "sensitivity": "fast" } ], "buttons": [] }""", "axes[0].sensitivity")]
    [InlineData("""{ "buttons": [] }""", "$.axes")]
    public void A_broken_settings_file_names_the_field(string json, string field)
    {
        var e = Assert.Throws<FormatException>(() => InputSettings.Parse(json));
        // The path gives the place by zero-based index; a missing top-level list is named from the
        // root, as $.axes.
        Assert.Contains(field, e.Message);
    }

    [Fact]
    public void A_broken_file_in_content_warns_with_its_path_and_the_standard_set_applies()
    {
        string dir = Directory.CreateTempSubdirectory("fledgling-settings-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, "settings"));
            // A number where a list belongs is still valid JSON, so the failure comes from the
            // shape of the settings, not from the syntax.
            File.WriteAllText(Path.Combine(dir, "settings", "input.json"), "{ \"axes\": 3 }");
            using var log = new CapturedLog();
            InputSettings s = InputSettings.Load(new ContentRoot(dir));
            Assert.Contains("settings/input.json", Assert.Single(log.Warnings));
            Assert.Contains(s.Axes, a => a.Name == "Horizontal");
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void The_project_settings_file_parses()
    {
        // Climbs from the test binaries until a folder holding the project's content is found;
        // GetDirectoryName gives null above the root, which ends the search.
        string? dir = AppContext.BaseDirectory;
        while (dir != null && !File.Exists(Path.Combine(dir, "content", InputSettings.ContentPath))) dir = Path.GetDirectoryName(dir);
        Assert.NotNull(dir);
        InputSettings s = InputSettings.Parse(File.ReadAllText(Path.Combine(dir, "content", InputSettings.ContentPath)));
        foreach (string axis in new[] { "Horizontal", "Vertical", "Mouse X", "Mouse Y" }) Assert.Contains(s.Axes, a => a.Name == axis);
        foreach (string button in new[] { "Jump", "Fire1", "Fire3", "Cancel" }) Assert.Contains(s.Buttons, b => b.Name == button);
    }
}
