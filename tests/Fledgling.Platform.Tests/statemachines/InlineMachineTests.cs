/*
 * Covers machines written directly into a scene file under "inline" and not in a machine file of
 * their own. Scene builds the JSON around the given states; one test loads and runs it, the other
 * gives it to ContentValidator and reads the problem.
 */
using Fledgling.Platform.Core;
using Fledgling.Platform.Scenes;
using Fledgling.Platform.StateMachines;
using Fledgling.Platform.Tests.TestSupport;

namespace Fledgling.Platform.Tests.StateMachines;

public class InlineMachineTests
{
    /// <summary>
    /// The start state is fixed as Shut, so the states passed in must include one of that name.
    /// </summary>
    private static string Scene(string states) => $$"""
        { "entities": [ { "name": "Door", "components": [ { "type": "StateMachine", "inline": {
            "name": "Door", "start": "Shut",
            "states": [ {{states}} ] } } ] } ] }
        """;

    [Fact]
    public void A_machine_held_inline_in_the_scene_runs_like_a_file()
    {
        using var content = new HeadlessRun();
        content.Write("scenes/s.scene.json", Scene("""
            { "name": "Shut", "transitions": { "OPEN": "Open" } },
            { "name": "Open", "steps": [ { "type": "WaitSeconds", "seconds": 0.1 } ], "transitions": { "FINISHED": "Shut" } }
            """));
        Engine engine = content.Engine;
        Assert.Empty(SceneLoader.LoadSceneFile(engine, "scenes/s.scene.json", out _));
        var door = engine.Scene.FindByName("Door")!.GetComponent<StateMachine>()!;
        engine.Frame(1f / 60);
        Assert.Equal(("Door", "Shut"), (door.Name, door.CurrentStateName));

        door.PostEvent("OPEN");
        Assert.Equal("Open", door.CurrentStateName);
        // Twelve frames of 1/60 s make 0.2 s, twice the 0.1 s that Open waits before FINISHED
        // leads back to Shut.
        for (int i = 0; i < 12; i++) engine.Frame(1f / 60);
        Assert.Equal("Shut", door.CurrentStateName);
    }

    [Fact]
    public void A_broken_inline_machine_is_a_validation_problem_naming_the_scene()
    {
        using var content = new HeadlessRun();
        content.Write("scenes/s.scene.json", Scene("""{ "name": "Shut", "transitions": { "OPEN": "Nowhere" } }"""));

        List<ContentProblem> problems = ContentValidator.ValidateAll(content.Content);

        ContentProblem p = Assert.Single(problems);
        // An inline machine has no file of its own, so the problem carries the scene's path and
        // the reason says which entity holds it.
        Assert.Equal("scenes/s.scene.json", p.File);
        Assert.Contains("Door (inline machine)", p.Reason);
        Assert.Contains("Nowhere", p.Reason);
    }
}
