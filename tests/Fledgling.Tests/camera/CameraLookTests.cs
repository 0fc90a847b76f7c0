/*
 * Checks how look input turns the camera rig, by writing input straight to the hub, stepping
 * frames and reading angles back. Vertical input is X and becomes pitch on the camera; horizontal
 * input is Y and becomes yaw on the player, which the rig root follows. The input stays set until
 * a test changes it, so one assignment turns the view on each following step. All but the last
 * test use RigLevel, whose sensitivity is 100.
 */
using System.Numerics;
using Fledgling.Platform.Core;

namespace Fledgling.Tests.Camera;

public sealed class CameraLookTests
{
    [Theory]
    // look input, fixed step, frame time, multiplier → pitch and player yaw after 10 frames (degrees)
    [InlineData(1f, 0f, 0.02f, 0.02f, 1f, -20f, 0f)]     // mouse up looks up: pitch goes negative
    [InlineData(-1f, 0f, 0.02f, 0.02f, 1f, 20f, 0f)]
    [InlineData(1f, 0f, 0.01f, 0.02f, 1f, -10f, 0f)]     // half the fixed step, half the rate
    [InlineData(1f, 0f, 0.02f, 0.005f, 1f, -20f, 0f)]    // the frame time does not matter: per frame, not per second
    [InlineData(0f, 1f, 0.02f, 0.02f, 1f, 0f, 20f)]      // mouse right turns right
    [InlineData(0f, -2f, 0.02f, 0.01f, 1f, 0f, -40f)]
    [InlineData(1f, 1f, 0.02f, 0.02f, 0.5f, -10f, 10f)]  // the multiplier scales both
    public void Each_frame_turns_by_input_times_sensitivity_times_the_fixed_step(
        float vertical, float horizontal, float fixedStep, float dt, float multiplier, float pitch, float yaw)
    {
        // Frame time and fixed step are set separately so that the rows can tell which one counts.
        // Input 1 × sensitivity 100 × 0.02 × multiplier 1 is 2° a frame, or 20° after 10 frames.
        using var rig = new RigLevel(dt);
        rig.Run.Engine.Time.FixedDeltaTime = fixedStep;
        rig.Run.Step();
        rig.Look.sensitivityMultiplier = multiplier;
        rig.Hub.cameraInput = new Vector2(vertical, horizontal);
        rig.Run.Step(10);

        Assert.Equal(pitch, rig.Look.rot.X, 3);
        // Euler angles read back as 0 to 360, so a pitch of −20 arrives as 340 and Signed turns it
        // back.
        Assert.Equal(pitch, RigLevel.Signed(rig.Camera.LocalEulerAngles.X), 2);
        Assert.Equal(yaw, RigLevel.Yaw(rig.Player.Transform), 2);
        Assert.Equal(yaw, RigLevel.Yaw(rig.Root), 2);             // the rig turns with the player
        Assert.Equal(0f, rig.Pivot.LocalEulerAngles.Y, 2);         // the pitch and yaw live on the camera and the root only
    }

    [Fact]
    public void Holding_look_up_stops_at_minus_90_and_a_frame_without_input_turns_nothing()
    {
        using var rig = new RigLevel();
        // 10 × 100 × 0.02 is 20° a frame, so the limit is reached in the fifth frame and the other
        // fifteen push against it.
        rig.Hub.cameraInput = new Vector2(10, 0);
        rig.Run.Step(20);
        Assert.Equal(-90f, rig.Look.rot.X);

        rig.Hub.cameraInput = Vector2.Zero;
        float yaw = RigLevel.Yaw(rig.Player.Transform);
        rig.Run.Step(5);
        Assert.Equal(-90f, rig.Look.rot.X);
        Assert.Equal(0f, rig.Look.rot.Y);
        Assert.Equal(yaw, RigLevel.Yaw(rig.Player.Transform), 4);
    }

    [Fact]
    public void With_rotation_off_input_changes_nothing_but_the_rig_still_follows_the_anchor()
    {
        using var rig = new RigLevel();
        rig.Hub.cameraInput = new Vector2(1, 1);
        rig.Run.Step(5);
        Vector2 rot = rig.Look.rot;
        Quaternion facing = rig.Player.Transform.Rotation;

        // The input stays at (1, 1), so only this flag can be what stops the turning.
        rig.Look.canRotateCamera = false;
        rig.Player.Transform.Position += new Vector3(3, 0, 0);
        // Gives the anchor time to settle at the player's new place before the rig is compared
        // with it.
        rig.Run.Step(30);

        Assert.Equal(rot, rig.Look.rot);
        Assert.Equal(facing, rig.Player.Transform.Rotation);
        Assert.Equal(rig.Anchor.Position, rig.Root.Position);
        Assert.Equal(3f, rig.Root.Position.X, 2);
    }

    [Fact]
    public void The_rig_root_sits_on_the_anchor_after_the_easing_of_the_same_frame()
    {
        using var rig = new RigLevel();
        rig.Script.Press(Platform.Input.KeyCode.D);
        for (int i = 0; i < 20; i++)
        {
            rig.Run.Step();
            // Compared in each frame while the player moves; a rig one frame behind would pass
            // only at rest.
            Assert.Equal(rig.Anchor.Position, rig.Root.Position);
        }
        // Proves the player really moved, without which the loop would show nothing.
        Assert.True(rig.Root.Position.X > 0.5f);
        Assert.Equal(1.9f, rig.Anchor.Position.Y, 2);   // 0.1 m below the top of the standing capsule
        // The root has no parent, so it follows by being placed, not through the hierarchy.
        Assert.Null(rig.Root.Parent);
    }

    [Fact]
    public void On_creation_the_player_turns_to_face_where_the_pivot_faces()
    {
        using var rig = new RigLevel(pivotYaw: 90f);
        // No frame has been stepped yet, so the turn must come from the creation of the rig
        // itself.
        Assert.Equal(90f, RigLevel.Yaw(rig.Player.Transform), 3);
        Assert.Empty(rig.Run.Log.Warnings);
    }

    [Fact]
    public void The_head_bob_on_the_pivot_leaves_the_camera_pitch_alone()
    {
        using var rig = new RigLevel();
        rig.Hub.cameraInput = new Vector2(1, 0);
        rig.Run.Step(10);
        rig.Hub.cameraInput = Vector2.Zero;
        rig.Script.Press(Platform.Input.KeyCode.W);           // running bob: the clip tilts and moves the pivot
        rig.Run.Step(40);

        Assert.Equal(2, rig.BobState);
        // Makes sure the bob is moving the pivot; otherwise the camera checks below would pass for
        // nothing.
        Assert.NotEqual(Vector3.Zero, rig.Pivot.LocalPosition);
        Assert.Equal(-20f, RigLevel.Signed(rig.Camera.LocalEulerAngles.X), 2);
        Assert.Equal(Vector3.Zero, rig.Camera.LocalPosition);
    }

    [Fact]
    public void A_camera_without_a_player_warns_once_and_the_frame_goes_on()
    {
        // A bare run, because RigLevel comes with a player.
        using var run = new HeadlessRun();
        Entity root = run.Spawn("RigRoot");
        Entity pivot = run.Spawn("Pivot", root);
        Fledgling.Camera.CameraLook look = run.Spawn("Camera", pivot).AddComponent<Fledgling.Camera.CameraLook>();
        run.Step(3);

        // The component switches itself off, while the run goes on without errors.
        Assert.False(look.Enabled);
        Assert.Contains(run.Log.Warnings, line => line.Contains("no PlayerController on an entity tagged \"Player\""));
        Assert.Empty(run.Log.Errors);
    }
}
