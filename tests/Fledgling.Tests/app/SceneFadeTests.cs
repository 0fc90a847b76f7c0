/*
 * Plays a recorded run from Course to the menu with and without the scene fade, to show that the
 * fade is only a picture over the game. PlayCourseHome steps 90 frames, lets a callback look at
 * each one and returns the dumped end state as text. One test compares two such dumps, the other
 * follows the cover value frame by frame.
 */
using Fledgling.App;
using Fledgling.Platform.App;
using Fledgling.Platform.Core;
using Fledgling.Platform.Rendering;
using Fledgling.Platform.Scenes;

namespace Fledgling.Tests.App;

public class SceneFadeTests
{
    // plays the course's home replay (Escape, then Home: the course loads the menu) the way the command line does
    private static string PlayCourseHome(bool fade, Action<Engine, SceneFade?>? watch = null)
    {
        ContentTypes.Register(typeof(Program).Assembly);
        using HeadlessRun run = HeadlessRun.OnRepositoryContent();
        Engine engine = run.Engine;
        engine.Scenes.Source = new SceneFileSource(engine);
        var options = new HostOptions { Headless = true, Scene = "Course", Replay = Path.Combine(HeadlessRun.RepositoryRoot, "tests", "replays", "course-home.json") };
        EngineSetup.Install(engine, options, windowed: false);
        // The one line that differs between the two variants, so any difference in the dumps comes
        // from the fade.
        SceneFade? sceneFade = fade ? engine.GetSystem<SceneFade>() : null;
        Assert.True(engine.Scenes.LoadNow("Course"));
        for (int i = 0; i < 90; i++)
        {
            engine.Frame(options.FixedDt ?? 1f / 60f);
            watch?.Invoke(engine, sceneFade);
        }
        string path = Path.Combine(Path.GetTempPath(), $"fledgling-fade-{Guid.NewGuid():N}.json");
        StateDump.Write(engine, run.Log.Lines, path);
        string dump = File.ReadAllText(path);
        File.Delete(path);
        return dump;
    }

    [Fact]
    public void The_fade_leaves_a_replay_that_changes_scene_exactly_as_it_was()
    {
        string without = PlayCourseHome(fade: false);
        // Shows that the replay reached the menu; equal dumps of a run that never changed scene
        // would prove nothing.
        Assert.Contains("MenuScreen", without);
        Assert.Equal(without, PlayCourseHome(fade: true));
    }

    [Fact]
    public void The_load_frame_is_covered_and_the_new_scene_fades_in_over_real_time()
    {
        var covers = new List<(string Scene, float Cover)>();
        PlayCourseHome(fade: true, (engine, f) => covers.Add((engine.Scenes.ActiveSceneName, f!.Cover)));

        Assert.All(covers.TakeWhile(c => c.Scene == "Course"), c => Assert.Equal(0f, c.Cover));   // the first scene opens as it is
        // If the menu never opened this is -1, Skip passes over nothing and after[0] is Course's
        // 0, which fails the range check.
        int first = covers.FindIndex(c => c.Scene == "MenuScreen");
        float[] after = covers.Skip(first).Select(c => c.Cover).ToArray();
        Assert.InRange(after[0], 0.9f, 1f);
        for (int i = 1; i < after.Length; i++) Assert.True(after[i] <= after[i - 1], $"the fade went back up at frame {i} after the load");
        // 0.35 s at 60 frames a second is 21 frames, so the cover must be gone at index 22, one
        // frame of slack included.
        int frames = (int)MathF.Ceiling(0.35f * 60f);
        Assert.Equal(0f, after[frames + 1]);
    }
}
