/*
 * Checks the command-line options that simulate a phone host, from parsing to a complete headless
 * run. Bad values are tried twice: directly on the parser, for the wording of the error, and
 * through the game host, for the exit code. The full run writes its final state as JSON, which the
 * test reads to see which messages arrived, at which frame, and which host calls were made. Runs
 * of the game host go through a helper that keeps their files in a temporary folder and restores
 * the console echo.
 */
using System.Text.Json;
using Fledgling.Platform.App;
using Fledgling.Platform.Core;
using Fledgling.Platform.Host;

namespace Fledgling.Platform.Tests.Host;

[Collection(Core.LogFileTests.LogFile)]
public class HostCommandLineTests
{
    /// <summary>
    /// NaN has a row of its own because it parses as a float and is not below zero, so a plain
    /// check for negatives would let it through.
    /// </summary>
    [Theory]
    [InlineData("chanel=oppo", "unknown key 'chanel'")]
    [InlineData("age=twelve", "age needs a whole number")]
    [InlineData("reward=yes", "reward needs true or false")]
    [InlineData("delay=-1", "delay needs seconds")]
    [InlineData("delay=NaN", "delay needs seconds")]
    [InlineData("success=sometimes", "success needs once, never or twice")]
    [InlineData("channel=", "channel needs some text")]
    [InlineData("age=1,age=2", "'age' is given twice")]
    [InlineData("oppo", "'oppo' is not KEY=VALUE")]
    public void A_bad_host_setting_is_one_line_naming_the_key(string value, string reason)
    {
        // A null result means the arguments were refused, and the reason is then in error.
        Assert.Null(CommandLine.Parse(["--host", value], out string? error, out _));
        Assert.Contains(reason, error);
        Assert.DoesNotContain('\n', error!);
        // 2 is the exit code for a usage error; a run that completes gives 0.
        Assert.Equal(2, Run("--headless", "--host", value));
    }

    /// <summary>
    /// In order: no method, no entity, an empty method, a method that is not an identifier, a frame
    /// below 1, and a frame that is not a number.
    /// </summary>
    [Theory]
    [InlineData("RewardNode")]
    [InlineData(".RewardSuccess")]
    [InlineData("RewardNode.:x")]
    [InlineData("RewardNode.budan-1:x")]
    [InlineData("0@RewardNode.budan:17")]
    [InlineData("soon@RewardNode.budan:17")]
    public void A_bad_host_message_is_a_usage_error(string value)
    {
        Assert.Null(CommandLine.Parse(["--host-message", value], out string? error, out _));
        Assert.StartsWith("--host-message needs [FRAME@]ENTITY.METHOD[:TEXT]", error);
        Assert.Equal(2, Run("--headless", "--host-message", value));
    }

    [Fact]
    public void Host_settings_and_messages_read_as_written()
    {
        // In the last message the first @ ends the frame, the first colon after it starts the
        // text, and the last dot before that colon splits the entity UI.Root from the method
        // budan. Later colons and @ signs belong to the text.
        HostOptions? o = CommandLine.Parse(
            ["--host", "channel=oppo,age=12,reward=true,order=true,delay=1.5,rights=Velorin,success=twice",
             "--host-message", "RewardNode.RewardSuccess", "--host-message", "120@UI.Root.budan:A-17:x@y"],
            out string? error, out _);

        Assert.Null(error);
        SimulatedHostSettings s = o!.Host!;
        Assert.Equal(("oppo", 12, true, true, 1.5f, "Velorin", SimulatedSuccess.Twice), (s.Channel, s.Age, s.Reward, s.Order, s.DelaySeconds, s.Rights, s.Success));
        Assert.Equal((0, 0, true), (s.Status, s.Plan, s.AdProj));   // untouched keys keep their defaults
        // A message without a frame goes to frame 1, and one without a colon carries empty text.
        Assert.Equal(
            [(1, new HostMessage("RewardNode", "RewardSuccess", "")), (120, new HostMessage("UI.Root", "budan", "A-17:x@y"))],
            o.HostMessages);
        Assert.Null(CommandLine.Parse([], out _, out _)!.Host);
    }

    [Fact]
    public void A_run_with_host_and_host_messages_delivers_them_at_their_frames_and_dumps_the_host_calls()
    {
        using var content = new HeadlessRun();
        content.Write("scenes/one.scene.json", """{ "entities": [ { "name": "Shop", "components": [ { "type": "MessageProbe" } ] } ] }""");
        string dump = Path.Combine(content.ContentDirectory, "state.json");

        // Five frames leave room for the message due at frame 4. The one to Nobody is meant to
        // fail at delivery.
        int code = Run("--headless", "--frames", "5", "--content", content.ContentDirectory, "--scene", "one", "--dump-state", dump,
            "--host", "age=12", "--host-message", "4@Shop.Ping:A17", "--host-message", "Nobody.Ping");

        // An undeliverable message is only an error in the log and does not change the exit code.
        Assert.Equal(0, code);
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(dump));
        JsonElement root = doc.RootElement;
        JsonElement fields = root.GetProperty("entities")[0].GetProperty("components")[0].GetProperty("fields");
        // The 12 has travelled from the command line through the simulated host into the probe's
        // field.
        Assert.Equal(("A17", 4, 12), (fields.GetProperty("lastArgument").GetString(), fields.GetProperty("receivedFrame").GetInt32(), fields.GetProperty("hostAge").GetInt32()));
        Assert.Equal(["getAge()"], root.GetProperty("hostCalls").EnumerateArray().Select(c => c.GetString()));
        Assert.Contains(root.GetProperty("log").EnumerateArray(), l => l.GetProperty("level").GetString() == "error" && l.GetProperty("text").GetString()!.Contains("'Nobody'"));
    }

    [Fact]
    public void Without_host_the_run_is_not_on_the_phone_platform()
    {
        using var run = new HeadlessRun();
        // The options carry no host settings, so the setup must not install the simulated phone.
        EngineSetup.Install(run.Engine, new HostOptions { Headless = true }, windowed: false);
        Assert.False(run.Engine.GetSystem<HostBridge>().IsPhonePlatform);
        Assert.Null(run.Engine.TryGetSystem<SimulatedPhoneHost>());
    }

    /// <summary>Runs the host with its log and preferences in a throwaway folder, never the user's.</summary>
    private static int Run(params string[] args)
    {
        // The echo switch is shared by the whole process and a run may change it, so it is saved
        // here and put back even when the run throws.
        bool echo = Log.EchoToConsole;
        string temp = Directory.CreateTempSubdirectory("fledgling-host-").FullName;
        try { return GameHost.Run([.. args, "--log", Path.Combine(temp, "run.log"), "--prefs", Path.Combine(temp, "prefs.json")], typeof(HostCommandLineTests).Assembly, new GameInfo("Test Game", "banner", "test-game", "first", "fallback")); }
        finally
        {
            Log.EchoToConsole = echo;
            Directory.Delete(temp, recursive: true);
        }
    }
}
