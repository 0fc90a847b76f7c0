/*
 * Validates the content that ships with the game, first the state machine files and then the Story
 * scene. Both tests touch a game type before validating, because the files refer to types by name
 * and those must be loaded to be found.
 */
using Fledgling.Platform.App;
using Fledgling.Platform.Core;
using Fledgling.Platform.Scenes;
using Fledgling.Platform.StateMachines;
using Fledgling.Scripting;

namespace Fledgling.Tests.Scripting;

public sealed class ShippedContentTests
{
    [Fact]
    public void The_shipped_machine_files_are_valid_with_the_games_steps_known()
    {
        // load the game's step types (SetMeshFilterMesh, WaitForEvent …) before the machine files name them
        Assert.Equal("Mesh", StateAction.CategoryOf(typeof(SetMeshFilterMesh)));
        ContentRoot content = ContentRoot.Locate(null);
        // Checked first, so that a missing folder is reported as such and not mistaken for one
        // without problems.
        Assert.True(Directory.Exists(Path.Combine(content.Directory, MachineFile.Folder)), $"no machines folder in {content.Directory}");
        Assert.Empty(MachineFile.ValidateAll(content));
    }

    [Fact]
    public void The_story_scene_loads_without_problems()
    {
        Assert.NotNull(typeof(CutsceneTrigger));
        ContentRoot content = ContentRoot.Locate(null);
        // every asset loader, as a headless run installs them
        using (var run = HeadlessRun.OnContent(content.Directory)) EngineSetup.Install(run.Engine, new HostOptions { Headless = true }, windowed: false);
        // Runs the static constructor of each asset type now, so whatever it sets up is in place
        // before the scene is checked.
        foreach (Type t in ContentTypes.All(typeof(IAsset))) System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(t.TypeHandle);
        List<ContentProblem> problems = ContentValidator.ValidateFile(content, "scenes/Story.scene.json");
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
