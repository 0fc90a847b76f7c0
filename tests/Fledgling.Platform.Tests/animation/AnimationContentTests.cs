/*
 * Checks the animation files committed to the repository rather than ones written by the test. One
 * test loads each JSON file in the animation folder and expects a silent log, another pins the
 * parameter, clip and state names that are looked up by string, and the last plays a controller in
 * a running engine and compares the pose after one second.
 */
using Fledgling.Platform.Animation;
using Fledgling.Platform.Core;
using Fledgling.Platform.Tests.Audio;

namespace Fledgling.Platform.Tests.Animation;

public class AnimationContentTests
{
    private static Resources Repository() => new(new ContentRoot(HeadlessRun.RepositoryContent));

    [Fact]
    public void Every_committed_controller_and_clip_loads_without_a_warning()
    {
        Resources resources = Repository();
        string folder = Path.Combine(resources.Content.Directory, "animation");
        using var log = new CapturedLog();
        int loaded = 0;
        // Load takes content-relative paths, so each file is converted first. The suffix picks the
        // type: any JSON not ending in .controller.json is loaded as a clip.
        foreach (string file in Directory.GetFiles(folder, "*.json", SearchOption.AllDirectories))
        {
            string path = resources.Content.Relative(file);
            IAsset? asset = file.EndsWith(".controller.json", StringComparison.Ordinal)
                ? resources.Load<AnimatorController>(path)
                : resources.Load<AnimationClip>(path);
            Assert.NotNull(asset);
            loaded++;
        }
        Assert.Empty(log.Problems);
        // Guards against an empty or moved folder, where the loop would check nothing and still
        // pass.
        Assert.True(loaded >= 20, $"only {loaded} animation files");
    }

    /// <summary>
    /// Names must match exactly: the gun controller has "state" while others have "State". The last
    /// argument is a space-separated list.
    /// </summary>
    [Theory]
    [InlineData("animation/camera-headbob.controller.json", "State", "JumpHeadbob LandHeadbob")]
    [InlineData("animation/item-headbob.controller.json", "State", "Jump Land")]
    [InlineData("animation/gun.controller.json", "state", "Idle Fire")]
    [InlineData("animation/knife.controller.json", "State", "Fire")]
    [InlineData("animation/drawer.controller.json", "State", "Open Close")]
    [InlineData("animation/npc.controller.json", "walkToRun", "Walk")]
    public void Controllers_offer_the_parameters_and_clips_the_game_asks_for(string path, string parameter, string clipNames)
    {
        AnimatorController controller = Repository().Load<AnimatorController>(path)!;
        Assert.True(controller.ParameterIndex(parameter) >= 0, $"{path} lacks parameter {parameter}");
        foreach (string name in clipNames.Split(' '))
        {
            // Each name must exist twice: as a clip of non-zero length and as a state on layer 0.
            Assert.Contains(controller.AnimationClips, c => c.Name == name && c.LengthSeconds > 0f);
            Assert.True(controller.Layers[0].IndexOf(name) >= 0, $"{path} lacks state {name}");
        }
    }

    [Fact]
    public void The_spinning_cube_turns_and_bobs()
    {
        using var run = HeadlessRun.OnRepositoryContent(0.02f);
        Engine engine = run.Engine;
        var resources = new Resources(engine.Content);
        Entity cube = engine.Scene.CreateEntity("Cube");
        var animator = cube.AddComponent<Animator>();
        animator.controller = resources.Load<AnimatorController>("animation/cube-spin.controller.json");

        // The first frame samples time 0, so 51 frames reach 50 * 0.02 = 1 s.
        for (int i = 0; i < 51; i++) engine.Frame(0.02f);   // one second in: the top of the bob

        Assert.Equal(0.3f, cube.Transform.LocalPosition.Y, 3);
        Assert.Equal(90f, cube.Transform.LocalEulerAngles.Y, 0);
    }
}
