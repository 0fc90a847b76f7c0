/*
 * Walks a player off the floor's edge and checks that FallReset brings it back to where it
 * started, standing and without the speed of the fall.
 */
using System.Numerics;
using Fledgling.Controller;
using Fledgling.Platform.Input;

namespace Fledgling.Tests.Controller;

public class FallResetTests
{
    [Fact]
    public void A_player_who_walks_off_the_level_is_put_back_at_the_start_without_the_fall_speed()
    {
        using var p = new PlayerRun(start: new Vector3(98.5f, 1.1f, 0));   // by the floor's edge at x = 100
        p.Player.AddComponent<FallReset>().killHeight = -5f;
        p.Step(5);
        p.Player.Transform.EulerAngles = new Vector3(0, 90, 0);   // facing the edge (+x)

        p.Script.Press(KeyCode.W);
        int frames = p.StepUntil(_ => p.Position.Y < -3f, maxFrames: 1000);
        p.Script.Release(KeyCode.W);
        // The edge is at x = 100, so an x below 99 can only come from the reset. The height is
        // checked at once, before leftover fall speed could be hidden by a landing.
        p.StepUntil(_ => p.Position.X < 99f, maxFrames: 200);

        Assert.True(frames > 0);
        Assert.InRange(p.Position.Y, 1f, 1.2f);
        p.Step(30);
        Assert.True(p.Probe.Last.grounded);
        Assert.InRange(p.Position.X, 98.4f, 98.6f);
        Assert.Contains(p.Run.Log.Of(Platform.Core.LogLevel.Info), l => l.Contains("back at the start"));
    }
}
