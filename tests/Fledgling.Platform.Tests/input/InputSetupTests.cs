/*
 * Tests InputSetup.Install, which reads the replay named in HostOptions, puts an input system on
 * the engine and writes the recorded frame length back into the same options object. Each test
 * writes a small recording, installs it, then inspects the options or steps the engine by hand. A
 * headless replay asks the engine to quit on its last frame unless a frame count was given.
 */
using Fledgling.Platform.App;
using Fledgling.Platform.Core;
using Fledgling.Platform.Input;
using Fledgling.Platform.Tests.TestSupport;

namespace Fledgling.Platform.Tests.Input;

public class InputSetupTests
{
    [Fact]
    public void A_headless_replay_steps_at_its_recorded_frame_length_and_ends_the_run()
    {
        using var content = new HeadlessRun();
        // Frames count from zero, so the key goes down in the second Frame call and the third is
        // the last.
        string path = content.Write("rec.json", """{"fixedDt": 0.02, "frames": 3, "events": [ {"frame": 1, "key": "Space", "state": "down"} ]}""");
        Engine engine = content.Engine;
        var options = new HostOptions { Replay = path, Phone = true };
        Fledgling.Platform.Input.InputSystem input = InputSetup.Install(engine, options, windowed: false);
        Assert.Equal(0.02f, options.FixedDt);
        Assert.True(input.ForcePhoneMode);
        engine.Frame(0.02f);
        engine.Frame(0.02f);
        // Space is read back as the Jump button, so replayed keys go through the button bindings.
        Assert.True(input.GetButtonDown("Jump"));
        Assert.False(engine.QuitRequested);
        engine.Frame(0.02f);
        Assert.True(engine.QuitRequested);
    }

    [Fact]
    public void A_windowed_replay_also_steps_at_its_recorded_frame_length()
    {
        using var content = new HeadlessRun();
        string path = content.Write("rec.json", """{"fixedDt": 0.02, "frames": 2, "events": []}""");
        Engine engine = content.Engine;
        var options = new HostOptions { Replay = path };
        InputSetup.Install(engine, options, windowed: true);   // nothing is polled here, so no window is needed
        Assert.Equal(0.02f, options.FixedDt);
    }

    [Fact]
    public void With_an_explicit_frame_count_a_headless_replay_does_not_end_the_run()
    {
        using var content = new HeadlessRun();
        string path = content.Write("rec.json", """{"fixedDt": 0.02, "frames": 2, "events": []}""");
        Engine engine = content.Engine;
        InputSetup.Install(engine, new HostOptions { Replay = path, Frames = 10 }, windowed: false);
        // Five frames run well past the two recorded ones without a quit, since Frames already
        // sets the length.
        for (int i = 0; i < 5; i++) engine.Frame(0.02f);
        Assert.False(engine.QuitRequested);
    }

    [Fact]
    public void An_unreadable_replay_is_an_error_naming_the_file_and_the_run_goes_on_without_it()
    {
        using var log = new CapturedLog();
        using var content = new HeadlessRun();
        string path = content.Write("bad.json", """{"events": [ {"frame": 1, "key": "Nope", "state": "down"} ]}""");
        Engine engine = content.Engine;
        // The frame length is set to an unusual value, so a failed install that changed FixedDt
        // would show.
        var options = new HostOptions { Replay = path, FixedDt = 0.5f };
        Fledgling.Platform.Input.InputSystem input = InputSetup.Install(engine, options, windowed: false);
        Assert.IsType<ScriptedInput>(input.Backend);
        Assert.Equal(0.5f, options.FixedDt);
        Assert.Contains(log.Of(LogLevel.Error), e => e.Contains(path) && e.Contains("events[0].key"));
    }
}
