/*
 * Runs the uitest scene without a window, driven by a recorded click and drag. The first test
 * feeds the recording in as input and steps frame by frame, checking the message and slider at
 * known frames. The second goes through the host options instead, runs until the engine asks to
 * quit, and compares the state dumps of two separate runs. RepoFile finds both the recording and
 * the content folder.
 */
using Fledgling.Platform.App;
using Fledgling.Platform.Core;
using Fledgling.Platform.Input;
using Fledgling.Platform.Scenes;
using Fledgling.Platform.Tests.TestSupport;
using Fledgling.Platform.UI;

namespace Fledgling.Platform.Tests.UI;

public class UiSceneTests
{
    private static string RepoFile(string relative)
    {
        // Climbs from the test binaries' folder until the relative path exists; past the root
        // GetDirectoryName gives null and the search fails with an exception.
        for (string? dir = AppContext.BaseDirectory; dir != null; dir = Path.GetDirectoryName(dir))
        {
            string candidate = Path.Combine(dir, relative);
            if (File.Exists(candidate)) return candidate;
        }
        throw new FileNotFoundException(relative);
    }

    [Fact]
    public void Replaying_a_click_on_the_ui_test_scene_changes_the_message_and_a_drag_moves_the_slider()
    {
        string replayPath = RepoFile("tests/Fledgling.Platform.Tests/ui/uitest-click.replay.json");
        var replay = new InputReplay(InputRecording.Parse(File.ReadAllText(replayPath)), "uitest-click");
        // Going up twice from content/scenes/uitest.scene.json gives the content folder.
        using var run = HeadlessRun.OnContent(Path.GetDirectoryName(Path.GetDirectoryName(RepoFile("content/scenes/uitest.scene.json")))!, input: replay);
        CapturedLog log = run.Log;
        Engine engine = run.Engine;
        engine.Scenes.Source = new SceneFileSource(engine);
        UiSetup.Install(engine, windowed: false);
        Assert.True(engine.Scenes.LoadNow("uitest"));
        Text message = engine.Scene.FindByPath("UI/Panel/Message")!.GetComponent<Text>()!;
        string before = message.text;

        // The frame counts are tied to the recording: the message must hold through frame 8 and
        // change on frame 9, and by frame 20 the replay must be finished.
        for (int i = 0; i < 8; i++) engine.Frame(1f / 60f);
        Assert.Equal(before, message.text);   // pressed, not yet released
        engine.Frame(1f / 60f);
        Assert.Equal("按钮已点击！The button was clicked.", message.text);

        for (int i = 0; i < 11; i++) engine.Frame(1f / 60f);
        Assert.True(replay.Finished);
        Slider slider = engine.Scene.FindByPath("UI/Panel/Slider")!.GetComponent<Slider>()!;
        // 350 / 460 is about 0.761; the fill's right anchor must match it, so the drawn bar
        // follows the value.
        Assert.Equal((700f - 350f) / 460f, slider.Value, 3);
        Assert.Equal(slider.Value, engine.Scene.FindByPath("UI/Panel/Slider/Fill")!.GetComponent<RectTransform>()!.anchorMax.X, 3);
        Assert.Empty(log.Of(LogLevel.Warning));
        Assert.Empty(log.Of(LogLevel.Error));
    }

    [Fact]
    public void The_same_replay_gives_the_same_state_dump_every_run()
    {
        string replayPath = RepoFile("tests/Fledgling.Platform.Tests/ui/uitest-click.replay.json");
        var contentDir = Path.GetDirectoryName(Path.GetDirectoryName(RepoFile("content/scenes/uitest.scene.json")))!;
        string Run(int n)
        {
            string dump = Path.Combine(Path.GetTempPath(), $"fledgling-dump-{n}-{Guid.NewGuid():N}.json");
            using var run = HeadlessRun.OnContent(contentDir);
            Engine engine = run.Engine;
            engine.Scenes.Source = new SceneFileSource(engine);
            var options = new HostOptions { Headless = true, Replay = replayPath };
            EngineSetup.Install(engine, options, windowed: false);
            // The loop below has no frame limit, so it relies on the installed replay leading to a
            // quit request.
            Assert.True(engine.Scenes.LoadNow("uitest"));
            while (!engine.QuitRequested) engine.Frame(options.FixedDt!.Value);
            StateDump.Write(engine, [], dump);
            string text = File.ReadAllText(dump);
            File.Delete(dump);
            return text;
        }
        string first = Run(1);
        Assert.Contains("按钮已点击", System.Text.RegularExpressions.Regex.Unescape(first));
        Assert.Equal(first, Run(2));
    }
}
