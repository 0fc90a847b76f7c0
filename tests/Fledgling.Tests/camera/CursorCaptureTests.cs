/*
 * Follows the cursor through capture, release by Escape and recapture by a click, checking at each
 * stage whether mouse movement still turns the player. The mouse input and the capture component
 * are added in the settings callback, inside the rig's batch, so they start together with the
 * rest.
 */
using System.Numerics;
using Fledgling.Camera;
using Fledgling.Input;
using Fledgling.Platform.Input;

namespace Fledgling.Tests.Camera;

public class CursorCaptureTests
{
    [Fact]
    public void Escape_frees_the_cursor_and_stops_the_look_until_a_click_captures_it_again()
    {
        using var rig = new RigLevel(settings: r =>
        {
            r.Run.Spawn("Mouse", r.Hub.Entity).AddComponent<MouseCameraInput>();
            r.Camera.Entity.AddComponent<CursorCapture>();
        });
        rig.Run.Step();
        Assert.Equal(CursorLockMode.Locked, rig.Run.Input.EffectiveLockMode);
        Assert.False(rig.Run.Input.CursorVisible);

        // Feeds the same mouse movement in each frame and returns the yaw gained in degrees, so
        // the three stages can be compared.
        float Turned(int frames)
        {
            float before = RigLevel.Yaw(rig.Player.Transform);
            for (int i = 0; i < frames; i++)
            {
                rig.Script.AddMouseDelta(new Vector2(20f, 0f));
                rig.Run.Step();
            }
            return RigLevel.Yaw(rig.Player.Transform) - before;
        }

        Assert.True(Turned(5) > 1f);

        rig.Script.Press(KeyCode.Escape);
        rig.Run.Step();
        rig.Script.Release(KeyCode.Escape);
        Assert.Equal(CursorLockMode.None, rig.Run.Input.EffectiveLockMode);
        Assert.True(rig.Run.Input.CursorVisible);
        // Exactly zero: the mouse still moves, but none of it may reach the look.
        Assert.Equal(0f, Turned(5));

        rig.Script.Press(KeyCode.Mouse0);
        rig.Run.Step();
        rig.Script.Release(KeyCode.Mouse0);
        rig.Run.Step();
        Assert.Equal(CursorLockMode.Locked, rig.Run.Input.EffectiveLockMode);
        Assert.True(Turned(5) > 1f);
    }
}
