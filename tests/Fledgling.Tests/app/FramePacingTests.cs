/*
 * Checks how SetTargetFrameRate changes the engine's shared GameTime and what happens to the rate
 * once the component is gone. Values are set first, then a frame or a scene change applies them,
 * and GameTime is read back.
 */
using Fledgling.App;
using Fledgling.Platform.Core;

namespace Fledgling.Tests.App;

public sealed class FramePacingTests
{
    [Theory]
    [InlineData(-30, 30)]
    [InlineData(60, 60)]
    [InlineData(0, 0)]
    [InlineData(int.MinValue, int.MaxValue)]   // has no magnitude of its own: as fast as possible, no overflow
    public void The_target_rate_is_the_magnitude_of_the_setting(int setting, int rate)
    {
        using var run = new HeadlessRun();
        run.Spawn("App").AddComponent<SetTargetFrameRate>().targetFrameRate = setting;
        run.Step();
        Assert.Equal(rate, run.Engine.Time.TargetFrameRate);
        Assert.Empty(run.Log.Problems);
    }

    [Fact]
    public void Leaving_the_lab_gives_back_the_players_frame_rate_and_vertical_sync()
    {
        using HeadlessRun game = LabRun.Load("MenuScreen");
        GameTime time = game.Engine.Time;
        // These stand for the player's own settings; they differ from the lab's 30 and 0, so a
        // missing restore would show.
        time.TargetFrameRate = 144;
        time.VSyncCount = 1;

        LabRun.Open(game, "Lab");
        game.Step();
        Assert.Equal((30, 0), (time.TargetFrameRate, time.VSyncCount));

        LabRun.Open(game, "Arena");
        Assert.Equal((144, 1), (time.TargetFrameRate, time.VSyncCount));
    }

    [Fact]
    public void A_rate_chosen_elsewhere_while_in_the_lab_is_left_alone()
    {
        using var run = new HeadlessRun();
        Entity app = run.Spawn("App");
        app.AddComponent<SetTargetFrameRate>().targetFrameRate = -30;
        // This frame applies 30, so the 90 set next is a change made after the component's own.
        run.Step();
        run.Engine.Time.TargetFrameRate = 90;
        app.Destroy();
        run.Step();
        // Neither 30 nor the rate from before the component may come back.
        Assert.Equal(90, run.Engine.Time.TargetFrameRate);
    }
}
