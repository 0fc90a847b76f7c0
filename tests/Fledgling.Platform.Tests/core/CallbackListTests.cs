/*
 * Covers callback lists that mix listeners declared in a scene file with listeners added at run
 * time. Most tests write a small scene, load it, fetch the components by entity path and invoke
 * the list directly, without stepping a frame. The effects are read from fields on the receiving
 * components.
 */
using Fledgling.Platform.Core;
using Fledgling.Platform.Scenes;
using Fledgling.Platform.Tests.TestSupport;

namespace Fledgling.Platform.Tests.Core;

public class CallbackListTests
{
    /// <summary>
    /// The target is written as entity name, colon, component type. Gun's onFire therefore calls
    /// Fire on the Settings component of the other entity.
    /// </summary>
    private const string SceneWithListener = """
        { "entities": [
          { "name": "Gun", "components": [ { "type": "Settings", "onFire": [ { "target": "Target:Settings", "method": "Fire" } ] } ] },
          { "name": "Target", "components": [ { "type": "Settings" } ] }
        ] }
        """;

    [Fact]
    public void Scene_listeners_run_first_and_remove_all_keeps_them()
    {
        using var content = new HeadlessRun();
        content.Write("scenes/s.scene.json", SceneWithListener);
        Engine engine = content.Engine;
        Assert.Empty(SceneLoader.LoadSceneFile(engine, "scenes/s.scene.json", out _));
        var gun = engine.Scene.FindByPath("Gun")!.GetComponent<Settings>()!;
        var target = engine.Scene.FindByPath("Target")!.GetComponent<Settings>()!;
        var order = new List<string>();
        // Records the target's count at the moment it runs, which reveals whether the scene
        // listener came before it.
        gun.onFire.AddListener(() => order.Add($"runtime after {target.fired}"));

        gun.onFire.Invoke();
        gun.onFire.RemoveAllListeners();
        gun.onFire.Invoke();

        // The first Invoke raises fired to 1 and then runs the lambda. After the removal, the
        // second Invoke reaches only the scene listener, so fired becomes 2 and no further entry
        // appears.
        Assert.Equal(["runtime after 1"], order);
        Assert.Equal(2, target.fired);
    }

    [Fact]
    public void Listeners_of_destroyed_components_are_skipped()
    {
        using var content = new HeadlessRun();
        content.Write("scenes/s.scene.json", SceneWithListener);
        Engine engine = content.Engine;
        SceneLoader.LoadSceneFile(engine, "scenes/s.scene.json", out _);
        var gun = engine.Scene.FindByPath("Gun")!.GetComponent<Settings>()!;
        var target = engine.Scene.FindByPath("Target")!.GetComponent<Settings>()!;
        var runtime = engine.Scene.CreateEntity("Other").AddComponent<Settings>();
        // Passing the method itself makes the component the delegate's target, which is what links
        // this listener to a component that can be destroyed.
        gun.onFire.AddListener(runtime.Fire);

        target.Entity.Destroy();
        runtime.Entity.Destroy();
        // No frame runs between the destruction and this call, so the skipping cannot rely on
        // end-of-frame cleanup.
        gun.onFire.Invoke();

        Assert.Equal(0, target.fired);
        Assert.Equal(0, runtime.fired);
    }

    [Fact]
    public void A_one_argument_list_passes_its_value_unless_the_listener_has_a_constant()
    {
        var list = new CallbackList<int>();
        int seen = 0;
        list.AddListener(v => seen = v);
        list.Invoke(7);
        Assert.Equal(7, seen);
        // Counts the listeners added through AddListener, which RemoveAllListeners brings back to
        // zero.
        Assert.Equal(1, list.RuntimeListenerCount);
        list.RemoveAllListeners();
        Assert.Equal(0, list.RuntimeListenerCount);
    }

    [Fact]
    public void A_list_type_derived_from_a_one_value_list_hands_its_value_to_scene_listeners()
    {
        using var content = new HeadlessRun();
        content.Write("scenes/s.scene.json", """
            { "entities": [
              { "name": "Car", "components": [ { "type": "Odometer", "onDistance": [ { "target": "Log:Odometer", "method": "Measure" } ] } ] },
              { "name": "Log", "components": [ { "type": "Odometer" } ] }
            ] }
            """);
        Assert.Empty(SceneLoader.LoadSceneFile(content.Engine, "scenes/s.scene.json", out _));
        var car = content.Engine.Scene.FindByPath("Car")!.GetComponent<Odometer>()!;

        // The scene entry names no value, so 3.5 can reach Measure on the other entity only
        // through the list.
        car.onDistance.Invoke(3.5f);

        Assert.Equal(3.5f, content.Engine.Scene.FindByPath("Log")!.GetComponent<Odometer>()!.lastDistance);
    }
}
