/*
 * Drives a character capsule through small levels and checks where it ends, which collision flags
 * each move returns and which contacts it reports. Every test starts a fresh run, builds level
 * geometry and a capsule, then calls Move repeatedly, either directly or through a walking helper
 * that steps the world after every move. Expected positions come from the geometry: a surface,
 * less the radius or half height, less the skin. Flags and last contacts describe the latest move,
 * so tests push on until the capsule is pressed against what they examine. A small recorder
 * component collects contacts where the listener callbacks matter.
 */
using System.Numerics;
using Fledgling.Platform.Core;
using Fledgling.Platform.Physics;

namespace Fledgling.Platform.Tests.Physics;

public sealed class CharacterCapsuleTests
{
    /// <summary>
    /// Must equal the default skin of the Capsule helper, because nearly every expected position
    /// here is worked out from it.
    /// </summary>
    private const float Skin = 0.05f;
    private const float Rest = 1f + Skin; // centre height of a 2 m capsule resting on y = 0
    private const float Push = -0.01f;    // the small downward push a controller gives while grounded

    /// <summary>Moves once per frame by (speed × dt along +x, push) and returns the flags of every move.</summary>
    private static List<CollisionFlags> Walk(HeadlessRun run, CharacterCapsule c, int frames, float speed = 3f, float push = Push)
    {
        var flags = new List<CollisionFlags>();
        for (int i = 0; i < frames; i++)
        {
            // At the default 3 m/s a frame asks for 0.06 m along x, so the distance a test
            // requests is frames × 0.06. The move comes before the step, and its flags are kept
            // before the world advances.
            flags.Add(c.Move(new Vector3(speed * PhysicsLevel.Dt, push, 0)));
            run.Step(1);
        }
        return flags;
    }

    [Fact]
    public void Landing_rests_one_skin_above_the_floor_and_is_grounded()
    {
        using var run = PhysicsLevel.Start();
        run.Floor();
        CharacterCapsule c = run.Capsule(new Vector3(0, 3, 0));
        // The moves ask for 10 m in all while the gap to the rest height is only 1.95 m, so the
        // last ones press on the floor and the flags read below belong to a blocked move.
        for (int i = 0; i < 20; i++) c.Move(new Vector3(0, -0.5f, 0));
        Assert.True(c.isGrounded);
        Assert.Equal(CollisionFlags.Below, c.collisionFlags);
        Assert.Equal(Rest, c.Transform.Position.Y, 3);
        Assert.Equal(Vector3.UnitY, c.LastContacts[^1].Normal);
    }

    [Fact]
    public void Walking_into_a_wall_stops_at_the_skin_with_a_horizontal_contact_reported_last()
    {
        using var run = PhysicsLevel.Start();
        run.Floor();
        run.Box("Wall", new Vector3(3.5f, 2, 0), new Vector3(1, 4, 6)); // face at x = 3
        CharacterCapsule c = run.Capsule(new Vector3(0, Rest, 0));
        var listener = c.Entity.AddComponent<ContactRecorder>();
        // Eighty frames ask for 4.8 m, but the wall stops the centre at 3 - 0.5 - 0.05 = 2.45, so
        // many frames are spent pushing against it.
        List<CollisionFlags> flags = Walk(run, c, 80);

        Assert.Equal(3f - 0.5f - Skin, c.Transform.Position.X, 2);
        Assert.Equal(Rest, c.Transform.Position.Y, 2);
        Assert.Equal(CollisionFlags.Sides | CollisionFlags.Below, flags[^1]);
        Assert.True(c.isGrounded);
        // The recorder keeps contacts from all the moves in order, so its last entry is the final
        // contact of the final move. That one has to be the wall, although the floor is touched in
        // the same move.
        CapsuleContact last = listener.Contacts[^1];
        Assert.Equal(-1f, last.Normal.X, 3);
        Assert.Equal(0f, last.Normal.Y, 3);
        Assert.Equal(3f, last.Point.X, 2);
    }

    [Fact]
    public void Sliding_along_a_wall_keeps_the_along_wall_motion()
    {
        using var run = PhysicsLevel.Start();
        run.Floor();
        run.Box("Wall", new Vector3(0, 2, 1.5f), new Vector3(20, 4, 1)); // face at z = 1
        CharacterCapsule c = run.Capsule(new Vector3(0, Rest, 1f - 0.5f - Skin));
        // The requests add up to 2 m along the wall and 1.5 m into it. The capsule starts exactly
        // one skin away, so the whole z part must be lost while the x part survives undiminished.
        for (int i = 0; i < 50; i++) c.Move(new Vector3(0.04f, Push, 0.03f)); // diagonally into the wall

        Assert.Equal(2f, c.Transform.Position.X, 2);
        Assert.Equal(1f - 0.5f - Skin, c.Transform.Position.Z, 2);
        Assert.True(c.isGrounded);
    }

    [Fact]
    public void A_corner_stops_the_capsule_clear_of_both_walls()
    {
        using var run = PhysicsLevel.Start();
        run.Floor();
        run.Box("WallX", new Vector3(2.5f, 2, 0), new Vector3(1, 4, 10));  // face at x = 2
        run.Box("WallZ", new Vector3(0, 2, 2.5f), new Vector3(10, 4, 1));  // face at z = 2
        CharacterCapsule c = run.Capsule(new Vector3(0, Rest, 0));
        // Each axis asks for 5 m but has only 1.45 m of room, so the capsule is held in the corner
        // for most of the loop. Jitter or one wall pushing it into the other would show up in the
        // final position.
        for (int i = 0; i < 100; i++) c.Move(new Vector3(0.05f, Push, 0.05f));

        Assert.Equal(2f - 0.5f - Skin, c.Transform.Position.X, 2);
        Assert.Equal(2f - 0.5f - Skin, c.Transform.Position.Z, 2);
        Assert.Equal(Rest, c.Transform.Position.Y, 2);
    }

    [Theory]
    [InlineData(20f, true)]
    [InlineData(35f, true)]
    [InlineData(60f, false)]
    public void Walking_at_a_slope_climbs_it_only_below_the_limit(float degrees, bool climbs)
    {
        using var run = PhysicsLevel.Start();
        run.Floor();
        run.Ramp(degrees, foot: 2f);
        CharacterCapsule c = run.Capsule(new Vector3(0, Rest, 0), slopeLimit: 45f);
        // The walk asks for 9 m in total, enough to reach the foot at x = 2 and go on well up the
        // ramp when the slope is allowed.
        List<CollisionFlags> flags = Walk(run, c, 150);

        Vector3 p = c.Transform.Position;
        if (climbs)
        {
            Assert.True(p.Y > Rest + 1.5f, $"climbed only to {p.Y}");
            // Checked for every frame, because a climb made of small hops could reach the same
            // height while leaving the ground in between.
            Assert.All(flags, f => Assert.True((f & CollisionFlags.Below) != 0, "lost the ground on the way up"));
        }
        else
        {
            // The bound is slightly above the helper's default step offset of 0.3 m, so a brief
            // lift at the foot is tolerated but real climbing is not.
            Assert.True(p.Y < Rest + 0.35f, $"climbed a steep slope to {p.Y}");
            Assert.True(p.X < 2f, $"went past the foot to {p.X}");
        }
    }

    [Theory]
    [InlineData(0.2f, 0.3f, true)]
    [InlineData(0.29f, 0.3f, true)]
    [InlineData(0.4f, 0.3f, false)]
    [InlineData(0.2f, 0f, false)]
    public void Walking_at_a_ledge_steps_up_only_within_the_step_offset(float stepHeight, float stepOffset, bool stepsUp)
    {
        using var run = PhysicsLevel.Start();
        run.Floor();
        run.Box("Step", new Vector3(6f, stepHeight * 0.5f, 0), new Vector3(8, stepHeight, 6)); // front face at x = 2
        CharacterCapsule c = run.Capsule(new Vector3(0, Rest, 0), stepOffset: stepOffset);
        // At 1.5 m/s a frame covers 0.03 m, so an unhindered walk ends at x = 3, one metre beyond
        // the face of the step.
        Walk(run, c, 100, speed: 1.5f);

        Vector3 p = c.Transform.Position;
        if (stepsUp)
        {
            Assert.Equal(stepHeight + Rest, p.Y, 2);
            Assert.True(p.X > 2.3f, $"stopped at {p.X}");
            Assert.True(c.isGrounded);
        }
        else
        {
            Assert.Equal(Rest, p.Y, 2);
            // The rounded bottom gets closer to a low edge than the side of the capsule gets to a
            // wall. With the 0.2 m step the lower sphere's centre is 0.35 m above the edge, so a
            // 0.5 m radius touches it about 0.36 m from the face, near x = 1.64. That is why the
            // limit is 1.7 and not 1.45.
            Assert.True(p.X < 1.7f, $"went on to {p.X}");
        }
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1e-7f)]     // a level walk projected on a ground normal with rounding noise in it
    [InlineData(-1e-7f)]
    public void Walking_level_with_rounding_noise_in_the_vertical_still_steps_up(float push)
    {
        using var run = PhysicsLevel.Start();
        run.Floor();
        run.Box("Step", new Vector3(6f, 0.15f, 0), new Vector3(8, 0.3f, 6)); // front face at x = 2
        CharacterCapsule c = run.Capsule(new Vector3(0, Rest, 0), stepOffset: 0.45f);
        // The vertical part is zero or a ten-millionth of a metre either way, so stepping up must
        // not depend on its exact sign. The 0.3 m step is well inside the 0.45 m offset, which
        // leaves the push as the only thing varied.
        Walk(run, c, 100, speed: 1.5f, push: push);

        Assert.Equal(0.3f + Rest, c.Transform.Position.Y, 2);
        Assert.True(c.isGrounded);
    }

    [Fact]
    public void Walking_down_a_ramp_and_off_a_small_step_keeps_the_ground()
    {
        using var run = PhysicsLevel.Start();
        run.Floor();
        run.Box("Landing", new Vector3(-4, 0.1f, 0), new Vector3(8, 0.2f, 6)); // a 0.2 m step down at x = 0
        CharacterCapsule c = run.Capsule(new Vector3(-2, 0.2f + Rest, 0));
        // The walk goes from x = -2 to x = 1.6, which takes the whole capsule past the edge at x =
        // 0 and onto the lower floor.
        List<CollisionFlags> flags = Walk(run, c, 60);

        // The push is only 0.01 m a frame against a drop of 0.2 m, so having ground in every frame
        // means the capsule follows the step down instead of falling behind it. The drop is
        // smaller than the default step offset of 0.3 m.
        Assert.All(flags, f => Assert.True((f & CollisionFlags.Below) != 0));
        Assert.Equal(Rest, c.Transform.Position.Y, 2);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Crossing_seams_of_tiled_boxes_or_mesh_edges_keeps_the_height(bool mesh)
    {
        using var run = PhysicsLevel.Start();
        if (mesh)
        {
            // A strip of 10 quads, two triangles each, so every metre has shared internal edges.
            var vertices = new List<Vector3>();
            var triangles = new List<int>();
            // Eleven pairs of vertices bound ten quads. Even indices lie at z = -3 and odd ones at
            // z = 3, which is what the index arithmetic below relies on.
            for (int i = 0; i <= 10; i++)
            {
                vertices.Add(new Vector3(i - 2, 0, -3));
                vertices.Add(new Vector3(i - 2, 0, 3));
            }
            for (int i = 0; i < 10; i++)
            {
                int a = i * 2;
                // For the first quad this gives triangles 0, 1, 3 and 0, 3, 2, which share a
                // diagonal. The winding makes their normals point up; the reverse order would turn
                // the strip's front face away from the capsule.
                triangles.AddRange([a, a + 1, a + 3, a, a + 3, a + 2]);
            }
            run.Entity("Strip", Vector3.Zero).AddComponent<MeshCollider>().SetMesh(vertices.ToArray(), triangles.ToArray());
        }
        else
        {
            // The tiles cover x from -2 to 8 with their tops at y = 0, the same ground as the mesh
            // strip, so both cases share the expectations below.
            for (int i = 0; i < 10; i++) run.Box($"Tile{i}", new Vector3(i - 1.5f, -0.5f, 0), new Vector3(1, 1, 6));
        }
        CharacterCapsule c = run.Capsule(new Vector3(-1, Rest, 0));
        List<CollisionFlags> flags = Walk(run, c, 100, speed: 3f); // 6 m over 6 seams

        // FindIndex gives -1 when nothing matches. Comparing with exactly Below also fails a frame
        // that has Sides added, which is how catching on a seam would appear.
        Assert.Equal(-1, flags.FindIndex(f => f != CollisionFlags.Below));
        Assert.Equal(5f, c.Transform.Position.X, 2);
        Assert.Equal(Rest, c.Transform.Position.Y, 3);
    }

    [Fact]
    public void Moving_up_into_a_ceiling_sets_the_above_flag_and_stops_below_it()
    {
        using var run = PhysicsLevel.Start();
        run.Floor();
        run.Box("Ceiling", new Vector3(0, 3, 0), new Vector3(10, 1, 10)); // underside at y = 2.5
        CharacterCapsule c = run.Capsule(new Vector3(0, Rest, 0));
        CollisionFlags f = CollisionFlags.None;
        // Only 0.4 m is free between the start at 1.05 and the stop at 1.45, so the third move at
        // the latest is blocked and the final flags come from pushing against the ceiling.
        for (int i = 0; i < 10; i++) f = c.Move(new Vector3(0, 0.2f, 0));

        // The comparison is exact, so a leftover Below from the floor the capsule started on would
        // fail it.
        Assert.Equal(CollisionFlags.Above, f);
        Assert.False(c.isGrounded);
        Assert.Equal(2.5f - 1f - Skin, c.Transform.Position.Y, 3);
        Assert.Equal(-1f, c.LastContacts[^1].Normal.Y, 3);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(20f)]
    [InlineData(40f)]
    public void Standing_with_a_small_downward_push_is_grounded_every_frame_without_drift(float degrees)
    {
        using var run = PhysicsLevel.Start();
        run.Floor();
        // The ramp starts at x = -4, so under the capsule at x = 0 its surface is 4 × tan(angle)
        // high, about 3.36 m at 40 degrees. That is still below the capsule's bottom at y = 5.
        if (degrees > 0f) run.Ramp(degrees, foot: -4f, length: 12f);
        CharacterCapsule c = run.Capsule(new Vector3(0, 6, 0));
        for (int i = 0; i < 40; i++) c.Move(new Vector3(0, -0.3f, 0)); // settle
        Vector3 start = c.Transform.Position;
        for (int i = 0; i < 200; i++)
        {
            Assert.True((c.Move(new Vector3(0, Push, 0)) & CollisionFlags.Below) != 0, $"not grounded at frame {i}");
            run.Step(1);
        }
        // The loop pushes down by 2 m in total, so even a tiny slide per frame on the 40 degree
        // slope would add up past this one millimetre limit.
        Assert.True(Vector3.Distance(start, c.Transform.Position) < 1e-3f, $"drifted from {start} to {c.Transform.Position}");
        // The normal of a plane tilted by the angle has a vertical part equal to its cosine: 1 on
        // the flat floor and about 0.766 at 40 degrees. This also proves that the capsule rests on
        // the ramp and not on the floor.
        Assert.Equal(MathF.Cos(degrees * MathF.PI / 180f), c.LastContacts[^1].Normal.Y, 3);
    }

    [Fact]
    public void Walking_off_a_ledge_is_not_grounded()
    {
        using var run = PhysicsLevel.Start();
        run.Box("Ledge", new Vector3(-5, -0.5f, 0), new Vector3(10, 1, 10)); // top y = 0, edge at x = 0
        run.Box("Below", new Vector3(0, -3.5f, 0), new Vector3(40, 1, 40)); // 3 m lower
        CharacterCapsule c = run.Capsule(new Vector3(-2, Rest, 0));
        List<CollisionFlags> flags = Walk(run, c, 30, speed: 5f); // ends at x = 1

        Assert.True((flags[0] & CollisionFlags.Below) != 0);
        Assert.False(c.isGrounded);
        // The last move touches nothing at all. The lower floor is 3 m down, far beyond the
        // default step offset, unlike the small step that a walk keeps its ground on.
        Assert.Equal(CollisionFlags.None, flags[^1]);
        Assert.True(c.Transform.Position.Y > Rest - 0.5f, "should not have been pulled down to the lower floor");
    }

    [Fact]
    public void Changing_the_height_keeps_the_centre_and_resizes_the_collider()
    {
        using var run = PhysicsLevel.Start();
        run.Floor();
        CharacterCapsule c = run.Capsule(new Vector3(0, Rest, 0));
        Vector3 centre = c.Transform.Position;
        c.height = 1f;
        run.Step(1);
        Assert.Equal(centre, c.Transform.Position);

        // The collider follows: a ray that passed the top of the tall capsule now passes over the short one.
        Assert.False(run.World.Raycast(new Vector3(-3, Rest + 0.8f, 0), Vector3.UnitX, 6f));
        // The short capsule reaches 0.5 m above its centre, so a ray 0.3 m up hits it and one 0.8
        // m up passes over. The tall one, with 1 m, would have met both.
        Assert.True(run.World.Raycast(new Vector3(-3, Rest + 0.3f, 0), Vector3.UnitX, out RaycastHit hit, 6f));
        Assert.Same(c, hit.Collider);
    }

    [Fact]
    public void A_teleport_is_honoured_at_once_and_a_capsule_placed_in_the_floor_is_pushed_out()
    {
        using var run = PhysicsLevel.Start();
        run.Floor();
        CharacterCapsule c = run.Capsule(new Vector3(0, Rest, 0));
        c.Move(new Vector3(0, Push, 0));
        // The bottom of the capsule is now at y = -0.2; the 0.25 m is measured from the rest
        // height of 1.05, so it includes the skin.
        c.Transform.Position = new Vector3(5, 0.8f, 5); // 0.25 m into the floor
        // No step runs between the teleport and this move, so the move itself has to start from
        // the new transform position and resolve the overlap.
        c.Move(new Vector3(0, Push, 0));

        Assert.Equal(5f, c.Transform.Position.X, 3);
        Assert.Equal(Rest, c.Transform.Position.Y, 2);
        Assert.True(c.isGrounded);
    }

    [Fact]
    public void A_door_that_slides_into_the_capsule_pushes_it_out_on_its_next_move()
    {
        using var run = PhysicsLevel.Start();
        run.Floor();
        CharacterCapsule c = run.Capsule(new Vector3(0, Rest, 0));
        c.Move(new Vector3(0, Push, 0));
        BoxCollider door = run.Box("Door", new Vector3(3, 1.5f, 0), new Vector3(1, 3, 4));
        door.Transform.Position = new Vector3(0.8f, 1.5f, 0); // face at x = 0.3, 0.2 into the capsule
        // The Box helper syncs the collider only when it creates it. This step carries the door's
        // new position into the physics world before the capsule moves again.
        run.Step(1);

        c.Move(new Vector3(0, Push, 0));

        // The door's face at x = 0.3 pushes the centre back to 0.3 - 0.5 - 0.05 = -0.25, though
        // the move itself asked for no sideways motion.
        Assert.Equal(0.3f - 0.5f - Skin, c.Transform.Position.X, 2);
        Assert.Equal(Rest, c.Transform.Position.Y, 2);
        Assert.False(run.World.DeepestOverlap(c, c.Transform.Position, 0f, out _, out _, out _, out _));
        Assert.True((c.collisionFlags & CollisionFlags.Sides) != 0);
    }

    [Fact]
    public void A_disabled_capsule_does_not_move_and_is_no_collider()
    {
        using var run = PhysicsLevel.Start();
        run.Floor();
        CharacterCapsule c = run.Capsule(new Vector3(0, Rest, 0));
        c.Enabled = false;

        Assert.Equal(CollisionFlags.None, c.Move(new Vector3(1, 0, 0)));
        Assert.Equal(new Vector3(0, Rest, 0), c.Transform.Position);
        Assert.False(run.World.Raycast(new Vector3(-3, Rest, 0), Vector3.UnitX, 6f));
    }

    [Fact]
    public void Trigger_volumes_and_other_layers_do_not_block_moves()
    {
        using var run = PhysicsLevel.Start();
        run.Floor();
        run.Box("Volume", new Vector3(2, 1, 0), new Vector3(1, 2, 4), trigger: true);
        int arms = run.World.NameToLayer("FPS Arms");
        run.Box("Arms", new Vector3(4, 1, 0), new Vector3(1, 2, 4), layer: arms);
        CharacterCapsule c = run.Capsule(new Vector3(0, Rest, 0));
        // The layer is changed after the capsule was added, so the walk also depends on the new
        // layer being honoured. Whether the two named layers collide comes from the repository's
        // collision matrix.
        c.Entity.Layer = run.World.NameToLayer("Player");
        Walk(run, c, 50);

        // All 3 m must be covered. If the trigger blocked, the centre would stop at 0.95, and if
        // the arms box did, at 2.95, which two decimals still tell apart from 3.
        Assert.Equal(3f * PhysicsLevel.Dt * 50, c.Transform.Position.X, 2);
    }

    [Fact]
    public void Contacts_reach_every_listener_on_the_entity_in_order()
    {
        using var run = PhysicsLevel.Start();
        run.Floor();
        run.Box("Wall", new Vector3(1.5f, 2, 0), new Vector3(1, 4, 6)); // face at x = 1
        CharacterCapsule c = run.Capsule(new Vector3(0, Rest, 0));
        var first = c.Entity.AddComponent<ContactRecorder>();
        var second = c.Entity.AddComponent<ContactRecorder>();
        // A single move meets both surfaces, so the contact counts and order below describe one
        // call and not a build-up over frames.
        c.Move(new Vector3(1f, Push, 0));

        Assert.Equal(2, first.Contacts.Count);
        // The lists are compared element by element, so both listeners must receive equal contacts
        // in the same order.
        Assert.Equal(first.Contacts, second.Contacts);
        Assert.Equal(1f, first.Contacts[0].Normal.Y, 3);      // floor, from the vertical part of the move
        Assert.Equal(-1f, first.Contacts[1].Normal.X, 3);     // then the wall
        Assert.Equal(Vector3.UnitX, first.Contacts[1].MoveDirection);
    }

    [Theory]
    [InlineData(7, 4f)]
    [InlineData(11, 9f)]
    [InlineData(23, 2f)]
    public void A_long_random_walk_through_clutter_never_sinks_into_anything(int seed, float speed)
    {
        using var run = PhysicsLevel.Start();
        run.Floor();
        var random = new Random(seed);
        // Draws a value between a and b. All draws share one seeded sequence, so adding, removing
        // or reordering a call changes the clutter and the walk for every seed.
        float Range(float a, float b) => a + (float)random.NextDouble() * (b - a);
        for (int i = 0; i < 150; i++)
        {
            var rotation = Quaternion.CreateFromYawPitchRoll(Range(0, 6.3f), Range(-0.6f, 0.6f), Range(-0.6f, 0.6f));
            run.Box($"Clutter{i}", new Vector3(Range(-12, 12), Range(-0.3f, 1.5f), Range(-12, 12)), new Vector3(Range(0.3f, 3), Range(0.1f, 1.2f), Range(0.3f, 3)), rotation);
        }
        CharacterCapsule c = run.Capsule(new Vector3(0, 8, 0), height: 1.8f, radius: 0.4f);
        float fall = 0f;
        Vector3 heading = Vector3.UnitX;
        for (int i = 0; i < 3000; i++)
        {
            // The heading changes every 40 moves. The small x offset keeps a draw of zero on both
            // axes from being normalised, which would give NaN.
            if (i % 40 == 0) heading = Vector3.Normalize(new Vector3(Range(-1, 1), 0, Range(-1, 1)) + new Vector3(1e-3f, 0, 0));
            // On the ground a constant 1 m/s presses the capsule down, 0.02 m per move. In the air
            // the speed grows by about 0.196 m/s per move, so long drops also test fast downward
            // moves.
            fall = c.isGrounded ? 1f : fall + 9.81f * PhysicsLevel.Dt;
            c.Move((heading * speed - Vector3.UnitY * fall) * PhysicsLevel.Dt);
            Vector3 p = c.Transform.Position;
            // Returns a capsule that strays beyond the clutter to the start, before it can reach
            // the floor's edge at 20 m. The checks below use the position read before this, so
            // they judge where the move ended.
            if (MathF.Abs(p.X) > 13f || MathF.Abs(p.Z) > 13f) c.Transform.Position = new Vector3(0, 8, 0);
            Assert.True(p.Y >= 0.9f + Skin - 1e-3f, $"sank to {p.Y} at move {i}");
            // The floor check above cannot notice sinking into clutter, so the world is asked for
            // the deepest overlap at the same position. Up to 1 cm is accepted.
            bool overlapping = run.World.DeepestOverlap(c, p, 0f, out _, out float depth, out _, out Collider? other);
            Assert.False(overlapping && depth > 0.01f, $"{depth} into {other} at move {i}");
        }
    }

    private sealed class ContactRecorder : Component, ICapsuleContactListener
    {
        /// <summary>
        /// Grows for the whole life of the component and is never cleared, so tests that count
        /// entries must make only the moves they mean to count.
        /// </summary>
        public readonly List<CapsuleContact> Contacts = new();

        public void OnCapsuleContact(in CapsuleContact contact) => Contacts.Add(contact);
    }
}
