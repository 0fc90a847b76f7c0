/*
 * Loads repository scenes in a headless engine and invokes the buttons' onClick directly, without
 * a pointer, then checks which scene is active. Opening a scene only asks for it, so the tests run
 * one engine frame between the click and the assertion.
 */
using Fledgling.Platform.App;
using Fledgling.Platform.Core;
using Fledgling.Platform.Scenes;
using Fledgling.Platform.UI;

namespace Fledgling.Tests.App;

public class MenuScreenTests
{
    private static HeadlessRun Load(string scene)
    {
        HeadlessRun run = HeadlessRun.OnRepositoryContent();
        Engine engine = run.Engine;
        engine.Scenes.Source = new SceneFileSource(engine);
        EngineSetup.Install(engine, new HostOptions { Headless = true }, windowed: false);
        Assert.True(engine.Scenes.LoadNow(scene));
        engine.Frame(1f / 60);
        return run;
    }

    /// <summary>
    /// The scene names are compared with case: "effects" is lower case although its button is
    /// "Effects".
    /// </summary>
    [Theory]
    [InlineData("Menu/Panel/Course", "Course")]
    [InlineData("Menu/Panel/Story", "Story")]
    [InlineData("Menu/Panel/Effects", "effects")]
    [InlineData("Menu/Panel/Arena", "Arena")]
    [InlineData("Menu/Panel/Lab", "Lab")]
    public void Each_menu_button_opens_its_level(string button, string scene)
    {
        using HeadlessRun run = Load("MenuScreen");
        Engine engine = run.Engine;
        engine.Scene.FindByPath(button)!.GetComponent<Button>()!.onClick.Invoke();
        engine.Frame(1f / 60);
        Assert.Equal(scene, engine.Scenes.ActiveSceneName);
    }

    [Fact]
    public void Opening_a_level_resets_the_time_scale_and_an_unknown_one_stays()
    {
        using HeadlessRun run = Load("sandbox");
        Engine engine = run.Engine;
        var link = engine.Scene.FindByName("HUD")!.GetComponent<SceneLink>()!;
        // A value other than 1 tells the two outcomes apart: the unknown name leaves sandbox at 5,
        // the real load brings up MenuScreen at 1.
        engine.Time.TimeScale = 5f;
        link.Open("nowhere");
        engine.Frame(1f / 60);
        Assert.Equal(("sandbox", 5f), (engine.Scenes.ActiveSceneName, engine.Time.TimeScale));

        engine.Scene.FindByPath("HUD/Menu")!.GetComponent<Button>()!.onClick.Invoke();
        engine.Frame(1f / 60);
        Assert.Equal(("MenuScreen", 1f), (engine.Scenes.ActiveSceneName, engine.Time.TimeScale));
    }
}
