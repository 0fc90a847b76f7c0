/*
 * Proves that a drawer described only by scene JSON works end to end in a headless run. The test
 * first writes the controller, its two clips and the room into the run, because the scene names
 * the controller by path and must find it while loading. It then loads the scene, steps a frame so
 * the camera's ray can raise the prompt, and sends the interact key. The animator state, the moved
 * child and the log are checked last.
 */
using Fledgling.Items;
using Fledgling.Platform.Animation;
using Fledgling.Platform.Input;
using Fledgling.Platform.Scenes;
using Fledgling.Platform.UI;

namespace Fledgling.Tests.Items;

public sealed class DrawerSceneFileTests
{
    // A camera 2 m in front of a cabinet, the way a level sets the drawer up.
    private const string Room = """
        { "entities": [
          { "name": "Hub", "tag": "InputManager", "components": [ { "type": "InputManager" } ],
            "children": [ { "name": "Keyboard", "components": [ { "type": "KeyboardInput", "interact": "E" } ] } ] },
          { "name": "UI", "tag": "UIManager",
            "components": [ { "type": "UIManager", "interactUI": "UI/Prompt", "interctInfoText": "UI/Prompt:Text" } ],
            "children": [ { "name": "Prompt", "components": [ { "type": "Text", "text": "" } ] } ] },
          { "name": "Camera", "position": [0, 1.5, 0], "components": [
            { "type": "Camera", "main": true },
            { "type": "CameraRayCast", "interactDistance": 2.5, "rayRange": 100, "raycastIgnoredLayers": 4 } ] },
          { "name": "Cabinet", "position": [0, 1.5, 2.2], "components": [
            { "type": "BoxCollider", "size": [1, 1, 0.4] },
            { "type": "Animator", "controller": "animation/drawer.controller.json" },
            { "type": "InteractableSettings", "interactInfo": "打开抽屉" },
            { "type": "Drawer", "animator": "Cabinet:Animator" } ],
            "children": [ { "name": "Drawer" } ] }
        ] }
        """;

    [Fact]
    public void A_drawer_from_a_scene_file_shows_its_prompt_and_opens_on_interact()
    {
        using var run = new HeadlessRun();
        // the drawer's animator comes from the shipped content; the room is this test's own
        foreach (string file in new[] { "animation/drawer.controller.json", "animation/drawer/open.clip.json", "animation/drawer/close.clip.json" })
            run.Write(file, File.ReadAllBytes(Path.Combine(HeadlessRun.RepositoryContent, file)));
        run.Write("scenes/room.scene.json", Room);
        Assert.Empty(SceneLoader.LoadSceneFile(run.Engine, "scenes/room.scene.json", out _));
        // The cabinet's centre is at z 2.2 and its collider is 0.4 deep, so its face is 2.0 m from
        // the camera, inside the interact distance of 2.5.
        run.Step();

        Assert.True(run.Find("UI/Prompt").ActiveSelf);
        Assert.Equal("打开抽屉", run.Find("UI/Prompt").GetComponent<Text>()!.text);

        run.Script.Tap(KeyCode.E);
        run.StepSeconds(1f);

        Assert.Equal(1, run.Find("Cabinet").GetComponent<Animator>()!.GetInteger("State"));
        // The scene gives this child no position of its own, so the offset has to come from the
        // animation.
        Assert.Equal(0.35f, run.Find("Cabinet/Drawer").Transform.LocalPosition.Z, 3);
        Assert.Empty(run.Log.Problems);
    }
}
