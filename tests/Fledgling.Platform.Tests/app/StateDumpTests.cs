/*
 * Builds one entity that carries an animator, a clip player and a state machine, runs it for half
 * a second, and checks how their state appears in the dump. It steps the engine directly instead
 * of going through the host, so the frame count and the frame length are exact.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Fledgling.Platform.Animation;
using Fledgling.Platform.App;
using Fledgling.Platform.Core;
using Fledgling.Platform.Scenes;
using Fledgling.Platform.StateMachines;
using Fledgling.Platform.Tests.TestSupport;

namespace Fledgling.Platform.Tests.App;

public class StateDumpTests
{
    [Fact]
    public void Machines_animators_and_clip_players_show_their_state_and_a_second_dump_is_byte_for_byte_the_same()
    {
        using var content = new HeadlessRun();
        content.Write("animation/bob.clip.json", """{ "loop": true, "curves": [ { "property": "position.y", "mode": "Linear", "keys": [[0, 0], [1, 1]] } ] }""");
        content.Write("animation/rig.controller.json", """
            { "parameters": [ { "name": "state", "type": "int" }, { "name": "open", "type": "bool" } ],
              "states": [ { "name": "Idle", "clip": "animation/bob.clip.json" }, { "name": "Wave" } ] }
            """);
        content.Write("scenes/s.scene.json", """
            { "entities": [ { "name": "Rig", "components": [
                { "type": "Animator", "controller": "animation/rig.controller.json" },
                { "type": "ClipPlayer", "clip": "animation/bob.clip.json" } ] } ] }
            """);
        Engine engine = content.Engine;
        Assert.Empty(SceneLoader.LoadSceneFile(engine, "scenes/s.scene.json", out _));
        Entity rig = engine.Scene.FindByName("Rig")!;
        // The machine is built in code, not in the scene file. Its one state is expected to be
        // active without any explicit transition.
        var machine = rig.AddComponent<StateMachine>();
        machine.AddState("Closed");
        machine.AddBoolVariable("locked", true);
        machine.AddIntVariable("tries", 2);
        machine.AddFloatVariable("delay", 0.25f);
        machine.AddStringVariable("who", "著");
        rig.GetComponent<Animator>()!.SetInteger("state", 3);
        rig.GetComponent<Animator>()!.SetBool("open", true);
        for (int i = 0; i < 30; i++) engine.Frame(1f / 60);

        string path = Path.Combine(content.ContentDirectory, "state.json");
        StateDump.Write(engine, [], path);
        byte[] first = File.ReadAllBytes(path);
        // No frame runs between the two dumps, so any difference would come from the writing
        // itself, such as an unstable order or a time stamp.
        StateDump.Write(engine, [], path);
        Assert.Equal(first, File.ReadAllBytes(path));

        JsonNode components = JsonNode.Parse(first)!["entities"]![0]!["components"]!;
        JsonNode Fields(string type) => components.AsArray().Single(c => (string?)c!["type"] == type)!["fields"]!;
        // Compared as text, so the order counts too: parameters must come out as the controller
        // file declares them.
        Assert.Equal("""{"state":3,"open":true}""", Fields("Animator")["Parameters"]!.ToJsonString());
        Assert.Equal("""["Idle"]""", Fields("Animator")["CurrentStates"]!.ToJsonString());
        Assert.True((bool)Fields("ClipPlayer")["IsPlaying"]!);
        // The first of the 30 frames samples at time 0, which leaves 29/60 = 0.48333, still short
        // of the clip's one-second loop.
        Assert.Equal(0.48333, (double)Fields("ClipPlayer")["time"]!, 4);   // 29 advances of 1/60 after the first sample
        Assert.Equal("Closed", (string?)Fields("StateMachine")["activeStateName"]);
        Assert.Equal("""{"locked":true,"tries":2,"delay":0.25,"who":"著"}""",
            Fields("StateMachine")["VariableValues"]!.ToJsonString(new JsonSerializerOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }));
    }
}
