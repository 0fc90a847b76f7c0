/*
 * Feeds missing, malformed and inconsistent animation files to the loader and the content
 * validator and checks what they report. Each test writes JSON through AnimationRig into a
 * headless run's content folder, then loads it or validates the folder. A problem has to name the
 * file and, where the JSON parses, the path of the field at fault. A file that is itself broken
 * loads as null, whereas a controller that merely refers to a missing clip still loads and runs.
 */
using Fledgling.Platform.Animation;
using Fledgling.Platform.Core;
using Fledgling.Platform.Scenes;
using Fledgling.Platform.Tests.Audio;

namespace Fledgling.Platform.Tests.Animation;

public class AnimationFileTests
{
    [Fact]
    public void A_missing_controller_or_clip_is_reported_by_file_name_and_the_rest_still_runs()
    {
        using HeadlessRun f = AnimationRig.Start()
            .File("animation/a.controller.json", """{ "states": [ { "name": "Idle", "clip": "animation/gone.clip.json" } ] }""");
        // Opened before the loads, because the warnings are raised while loading.
        using var log = new CapturedLog();

        Assert.Null(f.Engine.Resources.Load<AnimatorController>("animation/missing.controller.json"));
        Animator animator = f.Animator("animation/a.controller.json");
        f.StepSeconds(0.1f);

        Assert.Contains(log.Problems, w => w.Contains("animation/missing.controller.json") && w.Contains("not found"));
        // The message nests two locations: the field in the controller that refers to the clip,
        // then the clip file with its own root path "$".
        Assert.Contains(log.Problems, w => w.Contains("animation/a.controller.json: $.states[0].clip: animation/gone.clip.json: $: file not found"));
        // The state survives without its clip: the animator still enters Idle, and only the clip
        // list is empty.
        Assert.Equal("Idle", animator.CurrentStateName);
        Assert.Empty(animator.AnimationClips);
    }

    /// <summary>
    /// Each row gives the JSON, the expected location and part of the reason. In the second row key
    /// 1 has time 0 after key 0 at time 1, so the later key is blamed. The last row is cut off and
    /// cannot be parsed, so there is no field path to expect and only the file name is checked.
    /// </summary>
    [Theory]
    [InlineData("""{ "curves": [ { "property": "colour.r", "keys": [[0, 1]] } ] }""", "$.curves[0].property", "is not one of")]
    [InlineData("""{ "curves": [ { "property": "position.x", "keys": [[1, 0], [0, 1]] } ] }""", "$.curves[0].keys[1]", "time order")]
    [InlineData("""{ "curves": [ { "property": "position.x", "mode": "Bouncy", "keys": [[0, 0]] } ] }""", "$.curves[0].mode", "'Bouncy'")]
    [InlineData("""{ "events": [ { "time": 0.1 } ] }""", "$.events[0].function", "missing")]
    [InlineData("""{ "curves": [ """, "clip.json", "not valid JSON")]
    public void A_broken_clip_names_the_file_and_the_bad_field(string json, string where, string reason)
    {
        using HeadlessRun f = AnimationRig.Start().File("animation/bad.clip.json", json);
        using var log = new CapturedLog();

        Assert.Null(f.Engine.Resources.Load<AnimationClip>("animation/bad.clip.json"));

        Assert.Contains(log.Problems, w => w.Contains("animation/bad.clip.json") && w.Contains(where) && w.Contains(reason));
    }

    /// <summary>
    /// These rows parse as JSON but break a rule of the controller: no states, a default state or
    /// parameter that is not declared, a number compared with a bool, or an unsupported parameter
    /// type. For an undeclared parameter the path points at the condition that uses it.
    /// </summary>
    [Theory]
    [InlineData("""{ "states": [] }""", "$.states", "at least one state")]
    [InlineData("""{ "defaultState": "Run", "states": [ { "name": "Idle" } ] }""", "$.defaultState", "no state named 'Run'")]
    [InlineData("""{ "states": [ { "name": "Idle" } ], "transitions": [ { "to": "Idle", "conditions": [ { "parameter": "speed", "value": 1 } ] } ] }""", "$.transitions[0].conditions[0].parameter", "no parameter named 'speed'")]
    [InlineData("""{ "parameters": [ { "name": "on", "type": "bool" } ], "states": [ { "name": "Idle" } ], "transitions": [ { "to": "Idle", "conditions": [ { "parameter": "on", "value": 1 } ] } ] }""", "$.transitions[0].conditions[0].value", "expected true or false")]
    [InlineData("""{ "parameters": [ { "name": "n", "type": "float" } ], "states": [ { "name": "Idle" } ] }""", "$.parameters[0].type", "not int or bool")]
    public void A_broken_controller_names_the_file_and_the_bad_field(string json, string where, string reason)
    {
        using HeadlessRun f = AnimationRig.Start().File("animation/bad.controller.json", json);
        using var log = new CapturedLog();

        Assert.Null(f.Engine.Resources.Load<AnimatorController>("animation/bad.controller.json"));

        Assert.Contains(log.Problems, w => w.Contains("animation/bad.controller.json") && w.Contains(where) && w.Contains(reason));
    }

    [Fact]
    public void Content_validation_reports_animation_problems_by_file_and_field()
    {
        using HeadlessRun f = AnimationRig.Start()
            .File("animation/ok.clip.json", """{ "curves": [ { "property": "scale.y", "keys": [[0, 1]] } ] }""")
            .File("animation/bad.clip.json", """{ "curves": [ { "property": "scale.w", "keys": [[0, 1]] } ] }""")
            .File("animation/a.controller.json", """{ "states": [ { "name": "Idle", "clip": "animation/ok.clip.json" }, { "name": "Gone", "clip": "animation/gone.clip.json" } ] }""");

        // No controller refers to bad.clip.json, so validation has to find it by going through the
        // folder itself. The valid clip and the state that uses it must add nothing, and the
        // comparison also fixes the order, controller before clip.
        var problems = ContentValidator.ValidateAll(f.Content).Select(p => $"{p.File} {p.JsonPath}").ToList();

        Assert.Equal(["animation/a.controller.json $.states[1].clip", "animation/bad.clip.json $.curves[0].property"], problems);
    }
}
