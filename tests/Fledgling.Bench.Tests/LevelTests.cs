/*
 * Checks how Level.Find pairs scene files with replay files, using a small temporary folder tree.
 * xUnit creates the class anew for each test, so the constructor builds a fresh tree and Dispose
 * removes it.
 */
namespace Fledgling.Bench.Tests;

public sealed class LevelTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), $"bench-levels-{Environment.ProcessId}-{Guid.NewGuid():N}");

    public LevelTests()
    {
        Directory.CreateDirectory(Path.Combine(root, "content", "scenes"));
        Directory.CreateDirectory(Path.Combine(root, "replays"));
        // Course is a prefix of CoursePhone on purpose: matching by prefix alone would also give
        // coursephone-touch to Course.
        foreach (string scene in new[] { "Course", "CoursePhone", "Story", "sandbox" }) File.WriteAllText(Path.Combine(root, "content", "scenes", scene + ".scene.json"), "{}");
        foreach (string replay in new[] { "course-walk", "course-gap", "coursephone-touch", "story-playthrough" }) File.WriteAllText(Path.Combine(root, "replays", replay + ".json"), "{}");
    }

    public void Dispose() => Directory.Delete(root, recursive: true);

    [Fact]
    public void A_replay_belongs_to_the_scene_named_before_its_first_dash_and_other_scenes_stand_idle()
    {
        List<Level> levels = Level.Find(Path.Combine(root, "content"), Path.Combine(root, "replays"), []);

        // Names match regardless of case, and the order is ordinal: capitals sort first, which
        // puts sandbox after Story.
        Assert.Equal(["Course.course-gap", "Course.course-walk", "CoursePhone.coursephone-touch", "Story.story-playthrough", "sandbox.idle"], levels.Select(l => l.Key));
    }

    [Fact]
    public void Only_the_scenes_asked_for_are_listed()
    {
        List<Level> levels = Level.Find(Path.Combine(root, "content"), Path.Combine(root, "replays"), ["CoursePhone", "sandbox"]);

        Assert.Equal(["CoursePhone.coursephone-touch", "sandbox.idle"], levels.Select(l => l.Key));
    }
}
