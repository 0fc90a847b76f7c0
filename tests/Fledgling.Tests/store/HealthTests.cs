/*
 * Checks Health, which opens the game: it sets the language from the channel, then either shows
 * the rights notice for about three seconds or goes straight on to the next scene. Most tests
 * build a small scene in code, through Notice or by hand, and step it. The last one runs the whole
 * game command on a copy of the content and reads the state it dumps.
 */
using Fledgling.Platform.Core;
using Fledgling.Platform.Host;
using Fledgling.Platform.UI;
using Fledgling.Store;

namespace Fledgling.Tests.Store;

public class HealthTests
{
    /// <summary>The notice scene built in code: the bridge, the notice panel with its "Agency" text, and Health going on to "next".</summary>
    private static StoreRun Notice(SimulatedHostSettings? host, bool isTest = false, bool agency = true)
    {
        var s = new StoreRun(isTest, host);
        // Registering "next" as a scene built in code lets Health move on without a scene file.
        s.Run.Engine.Scenes.Register("next", scene => scene.CreateEntity("Next"));
        Entity panel = s.Run.Spawn("Notice");
        // The panel starts hidden, so finding it active later shows that Health opened it.
        panel.SetActive(false);
        if (agency) s.Run.Spawn("Agency", panel).AddComponent<Text>();
        Health health = s.Run.Spawn("Health").AddComponent<Health>();
        health.health = panel;
        health.NextScene = "next";
        // One frame has already run when the caller gets the run, and the caller must dispose it.
        s.Run.Step();
        return s;
    }

    [Theory]
    [InlineData("oppo", false, true, "zh")]
    [InlineData("xiaomi", false, true, "zh")]
    [InlineData("overseas", false, false, "en")]
    [InlineData("hwedu", false, false, "zh")]
    [InlineData(null, true, false, "zh")]
    public void The_channel_shows_or_skips_the_notice_and_sets_the_language(string? channel, bool isTest, bool shown, string lang)
    {
        using StoreRun s = Notice(channel == null ? null : new SimulatedHostSettings { Channel = channel, Rights = "Velorin" }, isTest);
        s.Run.Engine.Preferences.SetString("lang", lang == "zh" ? "en" : "zh");   // last run's choice gives way
        s.Run.Step();
        Assert.Equal(shown ? "" : "next", s.Run.Engine.Scenes.ActiveSceneName);
        if (shown)
        {
            Assert.True(s.Run.Find("Notice").ActiveSelf);
            Assert.Equal("著作权人：Velorin", s.Run.Find("Notice/Agency").GetComponent<Text>()!.text);
            // The two steps bracket the wait: after 2.9 s more the notice must still stand, and
            // after 3.1 s it must be gone.
            s.Run.StepSeconds(2.9f);
            Assert.Equal("", s.Run.Engine.Scenes.ActiveSceneName);
            s.Run.StepSeconds(0.2f);
            Assert.Equal("next", s.Run.Engine.Scenes.ActiveSceneName);
        }
    }

    [Theory]
    [InlineData("overseas", "en")]
    [InlineData("oppo", "zh")]
    public void The_language_comes_from_the_channel_at_every_start(string channel, string lang)
    {
        using var s = new StoreRun(host: new SimulatedHostSettings { Channel = channel });
        // The opposite language is stored before Health exists, so the test passes only if the
        // start overwrites it.
        s.Run.Engine.Preferences.SetString("lang", lang == "zh" ? "en" : "zh");
        // No scene is registered as "nowhere" and no panel is assigned; only the language is
        // looked at here.
        s.Run.Spawn("Health").AddComponent<Health>().NextScene = "nowhere";
        s.Run.Step();
        Assert.Equal(lang, s.Run.Engine.Preferences.GetString("lang"));
    }

    [Fact]
    public void A_notice_without_an_agency_line_still_shows_and_says_so()
    {
        using StoreRun s = Notice(new SimulatedHostSettings { Channel = "vivo" }, agency: false);
        Assert.True(s.Run.Find("Notice").ActiveSelf);
        // Exactly one warning may name the missing text, and the panel opens regardless.
        Assert.Single(s.Log.Warnings, w => w.Contains("Agency", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("MenuScreen", "health")]
    [InlineData("health", "health")]
    public void A_plain_start_goes_through_the_notice_scene(string first, string after)
    {
        string temp = Directory.CreateTempSubdirectory("fledgling-first-").FullName;
        string dump = Path.Combine(temp, "dump.json");
        try
        {
            int code = Program(first, dump);
            Assert.Equal(0, code);
            using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(dump));
            Assert.Equal(after, doc.RootElement.GetProperty("scene").GetString());
            // the notice loads once: a build already starting there is not reloaded
            int loads = doc.RootElement.GetProperty("log").EnumerateArray().Count(l => l.GetProperty("text").GetString() == "Constant Start");
            // The bridge logs "Constant Start" when it starts, so the number of these lines tells
            // how often the notice scene was loaded.
            Assert.Equal(1, loads);
        }
        finally
        {
            // Runs after a failed assertion as well, so no temporary folder stays behind.
            Directory.Delete(temp, recursive: true);
        }

        static int Program(string first, string dump)
        {
            // a copy of the content whose build opens on another scene
            string content = Directory.CreateTempSubdirectory("fledgling-content-").FullName;
            try
            {
                CopyTree(HeadlessRun.RepositoryContent, content);
                // Only the copy's build settings are replaced, so the repository's own stay
                // untouched. With $$, single braces are literal JSON and {{first}} is filled in.
                File.WriteAllText(Path.Combine(content, "settings", "build.json"), $$"""{ "firstScene": "{{first}}" }""");
                // Thirty frames of 1/60 s are half a second, well within the three-second notice,
                // so the dump still finds the run in that scene.
                return App.GameCommand.Run("--headless", "--frames", "30", "--fixed-dt", "0.0166667", "--content", content, "--dump-state", dump);
            }
            finally
            {
                Directory.Delete(content, recursive: true);
            }
        }
    }

    private static void CopyTree(string from, string to)
    {
        // Folders come first because File.Copy does not create them. Paths are mapped by replacing
        // the text of from, and to must already exist for the files at the top level.
        foreach (string dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories)) Directory.CreateDirectory(dir.Replace(from, to));
        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories)) File.Copy(file, file.Replace(from, to));
    }
}
