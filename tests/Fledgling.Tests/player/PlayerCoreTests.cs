/*
 * Checks the core's velocity slots, the table through which mechanics move the player. Each
 * mechanic registers for a slot and writes its contribution there; the core adds the slots up,
 * moves the capsule by the sum and measures the resulting velocity from the change in position.
 * The tests cover that sum, the order and limit of the slots, a disabled capsule, a teleport and a
 * player lacking required parts.
 */
using System.Numerics;
using Fledgling.Platform.Physics;
using Fledgling.Player;

namespace Fledgling.Tests.Player;

public class PlayerCoreTests
{
    /// <summary>
    /// No push, one push, and three that partly cancel: their sum is (1 - 3, 0, 2 + 0.5) = (-2, 0,
    /// 2.5).
    /// </summary>
    public static TheoryData<Vector3[]> SlotSets => new()
    {
        Array.Empty<Vector3>(),
        new[] { new Vector3(1, 0, 0) },
        new[] { new Vector3(1, 0, 0), new Vector3(0, 0, 2), new Vector3(-3, 0, 0.5f) },
    };

    [Theory]
    [MemberData(nameof(SlotSets))]
    public void The_capsule_moves_by_the_sum_of_the_slots_and_measures_it(Vector3[] pushes)
    {
        using var rig = new PlayerRig(extra: player =>
        {
            foreach (Vector3 p in pushes) player.AddComponent<SlotPush>().push = p;
        });
        rig.Movement.mechanicEnabled = false;
        rig.Step(3);   // let the pushes settle into their slots and the capsule start moving
        Vector3 before = rig.Position;

        // Thirty frames of 1/60 s are half a second, hence sum * 0.5 below: the three pushes
        // together move the player by (-1, 0, 1.25).
        rig.Step(30);

        Vector3 sum = pushes.Aggregate(Vector3.Zero, (a, b) => a + b);
        // The commanded velocity must match exactly, which also requires gravity's slot to add
        // nothing while grounded. The measured one has a small tolerance.
        Assert.Equal(sum, rig.Core.velocity);
        Assert.True(Vector3.Distance(sum, rig.Core.playerVelocity) < 1e-3f, $"measured {rig.Core.playerVelocity}, commanded {sum}");
        Assert.True(Vector3.Distance(before + sum * 0.5f, rig.Position) < 0.01f, $"at {rig.Position}");
    }

    [Fact]
    public void Mechanics_take_slots_in_the_order_their_first_frames_run()
    {
        using var rig = new PlayerRig();
        rig.Step();

        // DefaultMovement, Jumping, Gravity, Sliding, SlopeSliding, in scene order (all run at the same order)
        Assert.Equal(5, rig.Core.velocityVectorsCount);
        // Written through the mechanics and read back from the table without a frame between, so
        // the indices show which slot each one owns.
        rig.Jumping.SetVelocityVector(new Vector3(0, 9, 0));
        rig.SlopeSliding.SetVelocityVector(new Vector3(0, 0, 4));
        Assert.Equal(new Vector3(0, 9, 0), rig.Core.velocities[1]);
        Assert.Equal(new Vector3(0, 0, 4), rig.Core.velocities[4]);
    }

    [Theory]
    [InlineData(1, 5, 0)]        // the player's five, then this one
    [InlineData(123, 127, 0)]    // the last of the 128
    [InlineData(124, -1, 1)]     // the 129th is refused
    [InlineData(126, -1, 3)]     // and every one after it, each with its error
    public void The_slot_table_holds_128_and_refuses_the_rest_by_name(int registrations, int lastSlot, int errors)
    {
        using var rig = new PlayerRig();
        rig.Step();
        // Added after the only step, so it has had no frame to register by itself: the count is
        // the player's five plus the calls made in the loop.
        var mechanic = rig.Player.AddComponent<SlotPush>();

        int slot = 0;
        for (int i = 0; i < registrations; i++) slot = rig.Core.RegisterVelocitySlot(mechanic);
        // For the refused rows the slot is -1. Writing to it must neither throw nor log, since the
        // error count below allows one error per refused registration and no more.
        rig.Core.WriteVelocitySlot(slot, new Vector3(100, 0, 0));

        Assert.Equal(lastSlot, slot);
        Assert.Equal(Math.Min(5 + registrations, PlayerController.SlotCount), rig.Core.velocityVectorsCount);
        Assert.Equal(PlayerController.SlotCount, rig.Core.velocities.Length);
        Assert.Equal(errors, rig.Run.Log.Errors.Count);
        Assert.All(rig.Run.Log.Errors, e => Assert.Contains("Player (PlayerController)", e));
    }

    [Fact]
    public void A_disabled_collider_skips_the_move_and_a_teleport_shows_as_one_frame_of_large_velocity()
    {
        SlotPush push = null!;
        using var rig = new PlayerRig(extra: p => push = p.AddComponent<SlotPush>());
        rig.Step(5);
        // This push would move the player along x, so an unchanged position proves that the move
        // is skipped while the capsule is off.
        push.push = new Vector3(2, 0, 0);
        rig.Capsule.Enabled = false;
        Vector3 held = rig.Position;

        rig.Step(10);
        Assert.Equal(held, rig.Position);

        rig.Player.Transform.Position = held + new Vector3(0, 0, 6);
        rig.Step();
        // Six units in one frame of 1/60 s read as 360. Measuring goes on without the capsule, and
        // a frame later the new position is the baseline, so the reading is zero again.
        Assert.Equal(6f / rig.Run.Dt, rig.Core.playerVelocity.Z, 1f);
        rig.Step();
        Assert.Equal(0f, rig.Core.playerVelocity.Z, 3);
    }

    [Fact]
    public void A_player_missing_its_parts_says_so_once_and_stands_still()
    {
        // PlayerRig would add the missing parts, so this player is put together by hand. Gravity
        // is included so that there is something that would pull it down.
        using var run = new HeadlessRun();
        Fledgling.Platform.Core.Entity player;
        using (run.Scene.BeginBatch())
        {
            player = run.Spawn("Lonely", at: new Vector3(0, 5, 0));
            player.AddComponent<CharacterCapsule>();
            player.AddComponent<Gravity>().gravityForce = -20f;
            player.AddComponent<PlayerController>();
        }

        run.Step(30);

        // One warning after thirty frames shows that the lack is reported once, not per frame, and
        // that all missing parts share one message.
        string warning = Assert.Single(run.Log.Warnings);
        Assert.Contains("Lonely (PlayerController): missing an InputManager", warning);
        Assert.Contains("Collisions", warning);
        Assert.Empty(run.Log.Errors);
        Assert.Equal(5f, player.Transform.Position.Y);
    }
}
