/*
 * Plays the whole Story level from a recorded input file and compares what happened with a fixed
 * script. One test runs it in process through StoryPlaythrough and checks the states passed, frame
 * timings, HUD and ending; the other goes through the command line and reads the dumped JSON. Both
 * compare the log with ExpectedLog, which Press helps to build, so a changed message, trigger or
 * order of objects in the scene must be carried into those two methods.
 */
using Fledgling.Tests.App;
using System.Text.Json;
using Fledgling.App;
using Fledgling.Platform.App;
using Fledgling.Platform.Core;
using Fledgling.Platform.Physics;
using Fledgling.Platform.Rendering;
using Fledgling.Platform.UI;

namespace Fledgling.Tests.Scripting;

/// <summary>The committed replay plays the Story level from the first greeting to the end card.</summary>
public sealed class StoryLevelTests
{
    private const string Replay = "story-playthrough.json";
    private const int FramesPerGameSecond = 12; // 60 frames a second at time scale 5

    // What one accepted V or Fire press logs, piece by piece, in scene order.
    private static IEnumerable<(LogLevel, string)> Press(bool talk = false, string? cup = null, string? bag = null, bool cupPosts = false,
        bool bagPosts = false, bool monitor = false)
    {
        if (talk) yield return (LogLevel.Warning, "[ManagerTalkTo] FSM 触发一次");
        // A posted pickup takes precedence over the state name; with neither given, the cup adds
        // no line.
        if (cupPosts) yield return (LogLevel.Warning, "[CupPickup] FSM 在 [Check for Button Press & Display UI] 状态下触发事件 PICK");
        else if (cup != null) yield return (LogLevel.Info, "[CupPickup] FSM 当前状态是 [" + cup + "]，未触发 PICK");
        // The notice names the first accepted state even though the bag waits in "Wait for Button
        // Press".
        if (bagPosts) yield return (LogLevel.Warning, "[BagItem] FSM 在 [Check for Button Press & Display UI] 状态下触发事件 PICK");
        else if (bag != null) yield return (LogLevel.Info, "[BagItem] FSM 当前状态是 [" + bag + "]，未触发 PICK");
        // The lamp has no condition: it answers each accepted press, whatever the goal of the
        // moment.
        yield return (LogLevel.Warning, "[Lamp] FSM 触发一次");
        if (monitor) yield return (LogLevel.Warning, "[Monitor] FSM 触发一次");
    }

    private static List<(LogLevel, string)> ExpectedLog()
    {
        var lines = new List<(LogLevel, string)>();
        for (int i = 0; i < 4; i++) lines.Add((LogLevel.Info, "禁用了 GetMouseButtonDown")); // two gates, two steps each
        string[] descriptions =
        [
            "与经理交谈 Talk to the manager", "把杯子放到架子上 Put the cup on the shelf", "把钥匙放进包里 Put the key in the bag",
            "打开台灯 Switch the lamp on", "叫醒监视器 Wake the monitor", "和跑步者一起跑 Run with the runner", "扔箱子 Throw the crate",
            "等大门打开 Wait for the gates", "走进门口 Walk through the doorway", "它醒了 It is awake", "结局镜头就位 Ending camera on", "剧终 The end",
        ];
        // The states are numbered from 1 and the array from 0, so the first line reads "State:
        // State 1" with the manager's text.
        for (int i = 0; i < 12; i++) lines.Add((LogLevel.Info, $"State: State {i + 1}, Desc: {descriptions[i]}"));
        lines.AddRange(Press(cup: "Idle", bag: "Idle"));                      // V in the greeting: the manager's guard drops it
        lines.AddRange(Press(talk: true, cup: "Idle", bag: "Idle"));          // Fire: Dialogue 1 → 2
        lines.AddRange(Press(talk: true, cup: "Idle", bag: "Idle"));          // V: Dialogue 2 → Done
        lines.AddRange(Press(cupPosts: true, bag: "Idle"));                   // the cup is picked up
        // By now the cup is in "Enable AtShelf Script", which it also accepts, but the notice is
        // worded the same as for the first press.
        lines.AddRange(Press(cupPosts: true, bag: "Idle"));                   // and put on the shelf
        lines.AddRange(Press(cup: "Taken", bagPosts: true));                  // the key goes into the bag
        lines.AddRange(Press(cup: "Taken", bag: "InBag"));                    // the lamp comes on
        lines.AddRange(Press(cup: "Taken", bag: "InBag", monitor: true));     // the monitor is slapped
        lines.Add((LogLevel.Info, "FSM变量 isSprintHeldDown 的值是: True"));
        lines.Add((LogLevel.Info, "FSM变量 isSprintHeldDown 的值是: False"));
        lines.Add((LogLevel.Warning, "[Crate] FSM 触发一次"));
        lines.Add((LogLevel.Info, "触发 CutsceneTrigger"));
        lines.Add((LogLevel.Info, "Triggered FINISHED on FSM 'Door' State 'State 1'"));
        lines.Add((LogLevel.Info, "Triggered FINISHED on FSM 'Monster' State 'Orvel Screams'"));
        lines.Add((LogLevel.Info, "FSM 'Story' 进入状态 'State 12'，将在 5s 后关闭相机"));
        lines.Add((LogLevel.Info, "主相机已关闭"));
        return lines;
    }

    [Fact]
    public void The_replay_plays_the_story_to_the_end_card_with_the_exact_log()
    {
        using var play = new StoryPlaythrough(Replay);
        // Both flags are latched with |= in the callback, because the prompt and the dialogue are
        // on screen for only part of the play.
        bool promptSeen = false, dialogueSeen = false;
        // -1 means not hidden yet; the callback overwrites it once, so it keeps the first frame at
        // which the panel was off.
        int panelHiddenAt = -1;
        play.PlayToEnd(p =>
        {
            if (p.Machine("CupPickup").CurrentStateName == "Check for Button Press & Display UI")
            {
                promptSeen |= p.Find("HUD/Prompt").ActiveInHierarchy && p.Find("HUD/PromptArrow").ActiveInHierarchy &&
                              p.Find("HUD/Prompt").GetComponent<Text>()!.text == "按 V 拿起杯子\nPress V to pick up the cup";
            }
            if (p.Machine("ManagerTalkTo").CurrentStateName == "Dialogue 1")
            {
                dialogueSeen |= p.Find("HUD/DialoguePanel").ActiveInHierarchy &&
                                p.Find("HUD/DialoguePanel/Line").GetComponent<Text>()!.text.StartsWith("经理：帮我把杯子放到架子上", StringComparison.Ordinal);
            }
            if (panelHiddenAt < 0 && !p.Find("ButtonPanel").ActiveSelf) panelHiddenAt = p.Frame;
        });

        Assert.Equal(Enumerable.Range(1, 12).Select(i => "State " + i), play.StatesOf("Story"));
        // Four states but three presses that reach this point in the script: the one during the
        // greeting moves nothing.
        Assert.Equal(["Greeting", "Dialogue 1", "Dialogue 2", "Done"], play.StatesOf("ManagerTalkTo"));
        Assert.Equal(["Idle", "Check for Button Press & Display UI", "Enable AtShelf Script", "Taken"], play.StatesOf("CupPickup"));
        Assert.Equal(["Idle", "Wait for Button Press", "InBag"], play.StatesOf("BagItem"));
        Assert.Equal(["Resting", "Thrown", "Landed"], play.StatesOf("CrateSpot/Crate"));
        Assert.Equal(["Intact", "Shards"], play.StatesOf("Vase")); // "Broken" swaps the mesh and finishes within its frame
        Assert.Equal(["Walking", "Running", "Walking"], play.StatesOf("Runner"));
        Assert.Equal(["Locked", "Check Player Input", "Open"], play.StatesOf("Gate")); // never jammed by taps or walking
        Assert.Equal(["Locked", "Check Player Input", "Open"], play.StatesOf("GateDrop"));
        Assert.Equal(["State 1", "Opening", "Open"], play.StatesOf("DoorHinge"));
        Assert.Equal(["Hidden", "Orvel Screams", "Gone"], play.StatesOf("Monster"));
        // the presses of the earlier goals leave the lamp off: the press its goal asks for switches it on
        Assert.Equal(["Waiting", "Off", "On", "Off"], play.StatesOf("Lamp"));
        Assert.True(dialogueSeen, "the manager's first line was not on screen");
        Assert.True(promptSeen, "the cup's prompt and arrow were not on screen");

        // Drops the Info lines that begin with "replay"; a warning or error beginning that way
        // stays in and would fail the comparison.
        List<(LogLevel, string)> story = play.Lines.Where(l => l.Level != LogLevel.Info || !l.Text.StartsWith("replay", StringComparison.Ordinal)).ToList();
        Assert.Equal(ExpectedLog(), story);

        // the cutscene, timed in game seconds under the controller's time scale of 5
        Assert.Equal(5f, play.Engine.Time.TimeScale);
        // The frame at which the door starts to open is the zero point for the cutscene timings
        // below.
        int entry = play.FrameOf("DoorHinge", "Opening");
        Assert.Equal(entry, panelHiddenAt);
        // The scream is due 3 game seconds after entry, 3 × 12 = 36 frames, with one frame of
        // slack: 35 to 37.
        Assert.InRange(play.FrameOf("Monster", "Orvel Screams") - entry, 3 * FramesPerGameSecond - 1, 3 * FramesPerGameSecond + 1);
        Assert.True(play.Find("CutsceneProps").ActiveSelf);
        Assert.False(play.Find("ButtonPanel").ActiveSelf); // back only 34.5 game seconds after entry
        // 34.5 × 12 = 414 frames: the play must end before that, or the panel would be back and
        // the check above would not hold.
        Assert.True(play.Frame - entry < 34.5f * FramesPerGameSecond);

        // the end card: main camera and door collider off, the ending camera showing
        Assert.False(play.Find("Player/Main Camera").ActiveSelf);
        Assert.False(play.Find("DoorHinge/DoorPanel").GetComponent<BoxCollider>()!.Enabled);
        Assert.True(play.Find("EndingCamera").ActiveInHierarchy);
        // With the player's camera off, the lookup of the main camera must now give the ending
        // camera.
        Assert.Same(play.Find("EndingCamera").GetComponent<Platform.Rendering.Camera>(), Platform.Rendering.Camera.GetMain(play.Engine));
        Assert.False(play.Find("HUD").ActiveSelf);
        Assert.Equal("meshes/story-vase-broken.obj", play.Find("Vase").GetComponent<MeshFilter>()!.mesh!.AssetPath);
        Assert.True(play.Find("Shelf/CupOnShelf").ActiveSelf);
    }

    [Fact]
    public void The_command_line_replay_dumps_the_end_state_and_the_same_log()
    {
        // A new GUID in the name keeps runs at the same time from writing to one file.
        string dump = Path.Combine(Path.GetTempPath(), $"fledgling-story-{Guid.NewGuid():N}.json");
        string replay = Path.Combine(HeadlessRun.RepositoryRoot, "tests", "replays", Replay);
        try
        {
            int rc = GameCommand.Run("--scene", "Story", "--headless", "--replay", replay, "--dump-state", dump);
            Assert.Equal(0, rc);

            using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(dump));
            // Keyed by entity path; if an entity had two machines, the later one would replace the
            // earlier.
            var states = new Dictionary<string, string>();
            foreach (JsonElement e in doc.RootElement.GetProperty("entities").EnumerateArray())
            {
                foreach (JsonElement c in e.GetProperty("components").EnumerateArray())
                {
                    if (c.GetProperty("type").GetString() == "StateMachine")
                        states[e.GetProperty("path").GetString()!] = c.GetProperty("fields").GetProperty("activeStateName").GetString()!;
                }
            }
            Assert.Equal("State 12", states["Story"]);
            Assert.Equal("Gone", states["Monster"]);
            Assert.Equal("Open", states["DoorHinge"]);
            Assert.Equal(5.0, doc.RootElement.GetProperty("timeScale").GetDouble());

            // The dump stores levels as text, so they are parsed without regard to case and then
            // filtered as in the other test, which lets both share one expected list.
            List<(LogLevel, string)> logged = doc.RootElement.GetProperty("log").EnumerateArray()
                .Select(l => (Enum.Parse<LogLevel>(l.GetProperty("level").GetString()!, ignoreCase: true), l.GetProperty("text").GetString()!))
                .Where(l => l.Item1 != LogLevel.Info || !l.Item2.StartsWith("replay", StringComparison.Ordinal))
                .ToList();
            Assert.Equal(ExpectedLog(), logged);
        }
        finally
        {
            // The echo flag is static, so a value left by the command would carry over into later
            // tests; the finally block clears it even when an assertion fails.
            Log.EchoToConsole = false;
            // Does not throw if the command failed before writing the file, so the real failure
            // stays visible.
            File.Delete(dump);
        }
    }
}
