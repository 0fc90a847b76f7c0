/*
 * Checks what the physics world reports to rays, sphere casts, overlap queries and debug drawing.
 * Most tests place a box or two in a fresh run, cast from one shared origin along +z and compare
 * the hit with distances worked out from the box faces. Others cover buffers, meshes, and
 * colliders that move, are disabled or are destroyed. Components added by hand are synced
 * explicitly, or a step is run, before the world is queried. The last test repeats queries, moves
 * and steps and requires that they allocate no memory once warm.
 */
using System.Numerics;
using Fledgling.Platform.Core;
using Fledgling.Platform.Physics;

namespace Fledgling.Platform.Tests.Physics;

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other, so these never overlap
/// with others that share this collection name.
/// </summary>
[Collection(AllocationTests.Collection)]
public sealed class PhysicsQueryTests
{
    /// <summary>
    /// Five metres in front of a unit box at z = 0, whose near face is at z = -0.5, so a ray along
    /// +z hits after 4.5 m.
    /// </summary>
    private static readonly Vector3 Origin = new(0, 1, -5);

    [Theory]
    [InlineData(0, Layers.DefaultRaycastLayers, true)]
    [InlineData(4, Layers.AllLayers, true)]
    [InlineData(4, 1 << 4, true)]
    [InlineData(4, ~(1 << 4), false)]
    [InlineData(Layers.IgnoreRaycast, Layers.DefaultRaycastLayers, false)]
    [InlineData(Layers.IgnoreRaycast, 1 << Layers.IgnoreRaycast, true)]
    public void Layer_masks_decide_what_rays_and_sphere_casts_see(int layer, int mask, bool seen)
    {
        using var run = PhysicsLevel.Start();
        run.Box("Target", new Vector3(0, 1, 0), Vector3.One, layer: layer);

        Assert.Equal(seen, run.World.Raycast(Origin, Vector3.UnitZ, out RaycastHit ray, 10f, mask));
        Assert.Equal(seen, run.World.SphereCast(Origin, 0.3f, Vector3.UnitZ, out RaycastHit sphere, 10f, mask));
        // The unseen cases end here, because the values below exist only for a hit.
        if (!seen) return;
        Assert.Equal(layer, ray.Layer);
        Assert.Equal(4.5f, ray.Distance, 3);
        Assert.Equal(new Vector3(0, 1, -0.5f), ray.Point);
        Assert.Equal(-Vector3.UnitZ, ray.Normal);
        // A sphere cast measures how far the centre travels: 4.5 - 0.3 = 4.2. The hit point still
        // lies on the face of the box.
        Assert.Equal(4.2f, sphere.Distance, 2);
        Assert.Equal(-0.5f, sphere.Point.Z, 2);
        Assert.Equal(-1f, sphere.Normal.Z, 3);
    }

    [Fact]
    public void A_hit_names_the_collider_its_entity_and_its_rigid_body()
    {
        using var run = PhysicsLevel.Start();
        BoxCollider box = run.Box("Crate", new Vector3(0, 1, 0), Vector3.One);
        // The body is added after the collider is already in the world, so the hit must name the
        // body the collider has now, not the lack of one at creation.
        var body = box.Entity.AddComponent<RigidBody>();
        body.isKinematic = true;

        Assert.True(run.World.Raycast(Origin, Vector3.UnitZ, out RaycastHit hit, 10f));
        Assert.Same(box, hit.Collider);
        Assert.Same(box.Entity, hit.Entity);
        Assert.Same(box.Transform, hit.Transform);
        Assert.Same(body, hit.RigidBody);
    }

    [Fact]
    public void Triggers_are_ignored_by_every_query()
    {
        using var run = PhysicsLevel.Start();
        run.Box("Volume", new Vector3(0, 1, 0), new Vector3(2, 2, 2), trigger: true);

        Assert.False(run.World.Raycast(Origin, Vector3.UnitZ, 10f));
        Assert.False(run.World.SphereCast(Origin, 0.5f, Vector3.UnitZ, out _, 10f));
        Assert.Equal(0, run.World.OverlapSphere(new Vector3(0, 1, 0), 1f, new Collider[4]));
    }

    [Fact]
    public void A_miss_clears_the_record()
    {
        using var run = PhysicsLevel.Start();
        run.Box("Target", new Vector3(0, 1, 0), Vector3.One);
        Assert.True(run.World.Raycast(Origin, Vector3.UnitZ, out RaycastHit hit, 10f));

        // The same variable is passed again while it still holds the earlier hit, so a query that
        // left its out value stale would be caught here.
        Assert.False(run.World.Raycast(Origin, -Vector3.UnitZ, out hit, 10f));
        Assert.Equal(default, hit);
        Assert.Null(hit.Entity);
        Assert.Equal(Vector3.Zero, hit.Point);
        Assert.Equal(Vector3.Zero, hit.Normal);
        Assert.Equal(0f, hit.Distance);

        // The sphere's front ends at z = -5 + 2 + 0.2 = -2.8, short of the face at -0.5.
        Assert.False(run.World.SphereCast(Origin, 0.2f, Vector3.UnitZ, out hit, 2f)); // too short to reach
        Assert.Equal(default, hit);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]        // zero direction
    [InlineData(1f, 0f, 0f)]        // the box is not that way
    public void Degenerate_or_empty_casts_miss(float dx, float dy, float dz)
    {
        using var run = PhysicsLevel.Start();
        run.Box("Target", new Vector3(0, 1, 0), Vector3.One);
        // No maximum distance is passed, so the second case misses because of its direction and
        // not for want of reach.
        Assert.False(run.World.Raycast(Origin, new Vector3(dx, dy, dz), out RaycastHit hit));
        Assert.Equal(default, hit);
        Assert.False(run.World.Raycast(Origin, Vector3.UnitZ, 0f));
        Assert.False(run.World.Raycast(new Vector3(float.NaN, 0, 0), Vector3.UnitZ));
    }

    [Fact]
    public void Casts_do_not_report_colliders_that_contain_or_overlap_their_start()
    {
        using var run = PhysicsLevel.Start();
        run.Floor();
        BoxCollider far = run.Box("Far", new Vector3(0, 1, 6), Vector3.One);
        CharacterCapsule capsule = run.Capsule(new Vector3(0, 1.05f, 0));

        // From the capsule's centre: its own collider is skipped, the floor and the far box are found.
        Assert.True(run.World.Raycast(capsule.Center, -Vector3.UnitY, out RaycastHit down, 5f));
        Assert.Equal("Floor", down.Entity!.Name);
        // Measured from the capsule's centre to the floor at y = 0. A hit on its own shell would
        // have come after 1 m at most.
        Assert.Equal(1.05f, down.Distance, 3);
        Assert.True(run.World.SphereCast(capsule.Center, capsule.radius, Vector3.UnitZ, out RaycastHit ahead, 10f));
        Assert.Same(far, ahead.Collider);

        // From outside, the capsule is an ordinary collider.
        Assert.True(run.World.Raycast(new Vector3(0, 1, -5), Vector3.UnitZ, out RaycastHit toCapsule, 10f));
        Assert.Same(capsule, toCapsule.Collider);
    }

    [Fact]
    public void Overlap_sphere_finds_every_touching_collider_once()
    {
        using var run = PhysicsLevel.Start();
        BoxCollider a = run.Box("A", new Vector3(0.8f, 0, 0), Vector3.One);
        BoxCollider far = run.Box("Far", new Vector3(5, 0, 0), Vector3.One);
        run.Box("Volume", Vector3.Zero, Vector3.One, trigger: true);
        Entity compound = run.Entity("Compound", new Vector3(-0.8f, 0, 0));
        // One body carries two colliders. The query must list both of them separately and not the
        // body once.
        compound.AddComponent<RigidBody>().isKinematic = true;
        var c1 = compound.AddComponent<BoxCollider>();
        var c2 = compound.AddComponent<SphereCollider>();
        c2.center = new Vector3(0, 0.5f, 0);
        Entity ground = run.Entity("Ground", new Vector3(0, -0.6f, 0));
        var mesh = ground.AddComponent<MeshCollider>();
        // Four triangles meet at vertex 4, which lies 0.6 m below the query centre. The 0.7 m
        // sphere therefore touches all four, yet the mesh may be reported only once.
        mesh.SetMesh(
            [new(-2, 0, -2), new(-2, 0, 2), new(2, 0, 2), new(2, 0, -2), new(0, 0, 0)],
            [0, 1, 4, 1, 2, 4, 2, 3, 4, 3, 0, 4]);
        // These colliders were added without the Box helper, which syncs by itself, so their poses
        // have to be brought into the world before the query.
        run.World.SyncTransforms();

        var results = new Collider[8];
        int n = run.World.OverlapSphere(Vector3.Zero, 0.7f, results);

        Assert.Equal(4, n);
        // Compared as sets, since only membership is checked and not the order of the results.
        Assert.Equal(new HashSet<Collider> { a, c1, c2, mesh }, results.Take(n).ToHashSet());
        Assert.DoesNotContain(far, results);
        Assert.Equal(4, run.World.OverlapSphere(Vector3.Zero, 0.7f).Length);
        // Four colliders touch the sphere, but the count returned is limited to the two that fit
        // into the buffer.
        Assert.Equal(2, run.World.OverlapSphere(Vector3.Zero, 0.7f, new Collider[2]));
    }

    [Fact]
    public void Raycast_all_lists_each_collider_once_nearest_first_within_the_buffer()
    {
        using var run = PhysicsLevel.Start();
        // Later boxes stand nearer: B4 is at z = 0 and B0 at z = 4. Creation order is thus the
        // reverse of hit order, so unsorted results would fail.
        for (int i = 0; i < 5; i++) run.Box($"B{i}", new Vector3(0, 1, 4 - i), new Vector3(1, 1, 0.2f));
        var hits = new RaycastHit[3];

        int n = run.World.RaycastAll(Origin, Vector3.UnitZ, hits, 20f);

        // The ray crosses five boxes and the buffer holds three. The nearest three must be kept,
        // not the first three found.
        Assert.Equal(3, n);
        Assert.Equal(["B4", "B3", "B2"], hits.Select(h => h.Entity!.Name));
        Assert.True(hits[0].Distance < hits[1].Distance && hits[1].Distance < hits[2].Distance);
        Assert.Equal(5, run.World.SphereCastAll(Origin, 0.2f, Vector3.UnitZ, new RaycastHit[8], 20f));
    }

    [Fact]
    public void Mesh_colliders_block_rays_from_their_front_and_moves_from_both_sides()
    {
        using var run = PhysicsLevel.Start();
        Entity floor = run.Entity("MeshFloor", Vector3.Zero);
        // The winding makes both triangles face up, which decides the side a ray can hit: from
        // above it finds the floor, from below it passes through.
        floor.AddComponent<MeshCollider>().SetMesh([new(-5, 0, -5), new(-5, 0, 5), new(5, 0, 5), new(5, 0, -5)], [0, 1, 2, 0, 2, 3]);
        run.World.SyncTransforms();

        Assert.True(run.World.Raycast(new Vector3(0.3f, 2, 0.1f), -Vector3.UnitY, out RaycastHit hit, 5f));
        Assert.Equal(Vector3.UnitY, hit.Normal);
        Assert.False(run.World.Raycast(new Vector3(0.3f, -2, 0.1f), Vector3.UnitY, 5f));

        CharacterCapsule c = run.Capsule(new Vector3(0, 3, 0));
        for (int i = 0; i < 20; i++) c.Move(new Vector3(0, -0.5f, 0));
        Assert.Equal(1.05f, c.Transform.Position.Y, 3);
    }

    [Fact]
    public void A_moved_static_collider_is_found_where_it_went_after_a_sync()
    {
        using var run = PhysicsLevel.Start();
        BoxCollider door = run.Box("Door", new Vector3(0, 1, 0), Vector3.One);
        door.Transform.Position = new Vector3(10, 1, 0);
        door.size = new Vector3(1, 1, 4);
        // Both the position and the size were changed after creation, and this step carries them
        // into the world before the rays are cast.
        run.Step(1);

        Assert.False(run.World.Raycast(Origin, Vector3.UnitZ, 10f));
        Assert.True(run.World.Raycast(new Vector3(10, 1, -5), Vector3.UnitZ, out RaycastHit hit, 10f));
        // The resized door is 4 m deep, so its near face is at z = -2, which is 3 m from the ray's
        // start at z = -5.
        Assert.Equal(3f, hit.Distance, 3);
    }

    [Fact]
    public void A_disabled_or_destroyed_collider_is_out_of_the_world()
    {
        using var run = PhysicsLevel.Start();
        BoxCollider box = run.Box("Target", new Vector3(0, 1, 0), Vector3.One);
        box.Enabled = false;
        // No step or sync runs between the change and the query here or below, so disabling,
        // deactivating and destroying must each take effect at once.
        Assert.False(run.World.Raycast(Origin, Vector3.UnitZ, 10f));
        box.Enabled = true;
        Assert.True(run.World.Raycast(Origin, Vector3.UnitZ, 10f));
        box.Entity.SetActive(false);
        Assert.False(run.World.Raycast(Origin, Vector3.UnitZ, 10f));
        box.Entity.SetActive(true);
        box.Entity.Destroy();
        Assert.False(run.World.Raycast(Origin, Vector3.UnitZ, 10f));
        Assert.Equal(0, run.World.ColliderCount);
    }

    [Fact]
    public void The_debug_outline_traces_each_collider_where_it_stands()
    {
        using var run = PhysicsLevel.Start();
        run.Box("Box", new Vector3(5, 1, 0), new Vector3(2, 2, 2), trigger: true);
        var lines = new List<DebugLine>();
        run.World.CollectDebugLines(lines);

        // A box has 12 edges, one line each. Each is 2 m long, which gives the total of 24 m
        // checked below.
        Assert.Equal(12, lines.Count);
        Assert.All(lines, l => Assert.True(l.IsTrigger));
        // The box is centred at x = 5 with a half width of 1, so lines left in local space, from
        // -1 to 1, would fall outside this range.
        Assert.All(lines, l => Assert.InRange(l.From.X, 4f - 1e-4f, 6f + 1e-4f));
        Assert.Equal(24f, lines.Sum(l => Vector3.Distance(l.From, l.To)), 3);
    }

    [Fact]
    public void Queries_moves_and_steps_allocate_nothing_once_warm()
    {
        using var run = PhysicsLevel.Start();
        run.Floor();
        for (int i = 0; i < 20; i++) run.Box($"B{i}", new Vector3(i - 10, 0.5f, 3), Vector3.One);
        run.Box("Volume", new Vector3(0, 1, 0), new Vector3(4, 2, 4), trigger: true).Entity.AddComponent<Listener>();
        Entity crate = run.Entity("Crate", new Vector3(2, 4, -2));
        crate.AddComponent<BoxCollider>();
        crate.AddComponent<RigidBody>();
        CharacterCapsule c = run.Capsule(new Vector3(-3, 1.05f, 0));
        c.Entity.AddComponent<Listener>();
        var hits = new RaycastHit[8];
        var found = new Collider[8];

        // One frame of mixed work, driven only by the frame number. The buffers are made outside
        // it and reused, so the test's own code adds nothing to the count.
        void Work(int frame)
        {
            float x = MathF.Sin(frame * 0.05f);
            c.height = 1.7f + 0.3f * x; // crouching eases the height every frame
            // The sideways parts add up to a swing of about 4 m, from x = -3 to about 1 and back,
            // which carries the capsule into the trigger volume and out again.
            c.Move(new Vector3(x * 0.1f, -0.02f, 0.02f));
            run.World.Raycast(new Vector3(x, 1, -5), Vector3.UnitZ, out _, 20f);
            run.World.SphereCast(new Vector3(x, 1, -5), 0.3f, Vector3.UnitZ, out _, 20f);
            run.World.RaycastAll(new Vector3(-12, 0.5f, 3), Vector3.UnitX, hits, 30f);
            run.World.OverlapSphere(new Vector3(x, 0.5f, 3), 1.5f, found);
            run.Step(1);
        }

        // The warm-up frames absorb one-time costs such as compilation and buffers growing to
        // their working size, before the baseline is read.
        for (int i = 0; i < 200; i++) Work(i);
        AllocationTests.Settle();
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Frame numbers carry on from the warm-up, so the motion continues smoothly instead of
        // jumping back to its start.
        for (int i = 200; i < 700; i++) Work(i);
        // The counter covers only the current thread, and over 500 frames it must not grow by a
        // single byte.
        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Counts callbacks instead of storing them, because a growing list would allocate inside the
    /// measured frames.
    /// </summary>
    private sealed class Listener : Component, ITriggerListener, ICapsuleContactListener
    {
        public int Count;

        public void OnTriggerEnter(Collider other) => Count++;

        public void OnCapsuleContact(in CapsuleContact contact) => Count++;
    }
}
