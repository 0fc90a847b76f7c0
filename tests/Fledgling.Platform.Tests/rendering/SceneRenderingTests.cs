/*
 * Drives the scene-side parts of rendering without a window: particles, static batching, the
 * skybox, lines, texture scrolling and the warning for a renderer without a mesh. Most tests start
 * a headless run, build a few entities, step it in frames of 1/60 s and read the resulting state
 * from the components or the render world. The batching tests instead call a StaticBatcher
 * directly with the world's list of renderers, since they need to see what each refresh did.
 * Expected numbers follow from frame counts, cube vertex counts and positions.
 */
using System.Numerics;
using Fledgling.Platform.Core;
using Fledgling.Platform.Rendering;

namespace Fledgling.Platform.Tests.Rendering;

/// <summary>
/// xUnit does not run tests of one collection in parallel, and this class joins the allocation
/// tests because one test here counts allocated bytes too.
/// </summary>
[Collection(AllocationTests.Collection)]
public class SceneRenderingTests
{
    [Fact]
    public void A_burst_flies_out_within_its_cone_fades_over_its_lifetime_and_dies()
    {
        using var f = RenderScene.Start();
        Entity e = f.Scene.CreateEntity("Sparks");
        e.Transform.Position = new Vector3(1, 2, 3);
        e.Transform.EulerAngles = new Vector3(0, 90, 0); // forward = +x
        ParticleEmitter emitter = e.AddComponent<ParticleEmitter>();
        emitter.burstCount = 50;
        emitter.lifetime = 0.5f;
        emitter.spreadAngle = 30f;
        emitter.startColor = new Color(1, 1, 1, 1);
        emitter.endColor = new Color(1, 0, 0, 0);
        f.Step();

        emitter.Play();
        f.Step(6); // 0.1 s
        Assert.Equal(50, emitter.ParticleCount);
        foreach (ParticleEmitter.Particle p in emitter.Live)
        {
            // The direction from the emitter to a particle must lie within 30 degrees of +x, so
            // its dot product with +x is at least cos 30, about 0.866. The small allowance covers
            // rounding.
            Vector3 dir = Vector3.Normalize(p.Position - new Vector3(1, 2, 3));
            Assert.True(Vector3.Dot(dir, Vector3.UnitX) >= MathF.Cos(30f * MathF.PI / 180f) - 1e-4f);
        }
        (float size, Color halfway) = emitter.Look(0.25f);
        // An age of 0.25 s is half of the 0.5 s lifetime, so alpha is halfway from 1 to 0 and the
        // size is the mean of start and end.
        Assert.Equal(0.5f, halfway.A, 3);
        Assert.Equal((emitter.startSize + emitter.endSize) / 2, size, 4);

        emitter.Play(); // a second burst adds to the first
        Assert.Equal(100, emitter.ParticleCount);
        // 30 frames are 0.5 s, one full lifetime, so the newer burst has expired as well as the
        // older one.
        f.Step(30);
        Assert.False(emitter.IsPlaying);
    }

    [Fact]
    public void Static_renderers_merge_per_material_and_layer_and_rebuild_when_one_moves()
    {
        using var f = RenderScene.Start();
        var red = new Material(shader: null, "red");
        var blue = new Material(shader: null, "blue");
        MeshRenderer a = f.AddShape("A", PrimitiveType.Cube, new Vector3(0, 0, 10), red);
        MeshRenderer b = f.AddShape("B", PrimitiveType.Cube, new Vector3(4, 0, 10), red);
        MeshRenderer c = f.AddShape("C", PrimitiveType.Cube, new Vector3(0, 0, 10), blue);
        MeshRenderer d = f.AddShape("D", PrimitiveType.Cube, new Vector3(0, 0, 10), red);
        MeshRenderer moving = f.AddShape("Moving", PrimitiveType.Cube, Vector3.Zero, red);
        // Layer 5 keeps D out of the batch of A and B although all three are red. With C in blue
        // that makes three batches.
        d.Entity.Layer = 5;
        foreach (MeshRenderer r in new[] { a, b, c, d }) r.isStatic = true;
        var batcher = new StaticBatcher();

        // The first refresh builds the batches and reports a change; the second finds nothing
        // different and returns false.
        Assert.True(batcher.Refresh(f.RenderWorld.Renderers));
        Assert.False(batcher.Refresh(f.RenderWorld.Renderers));

        Assert.Equal(3, batcher.Batches.Count);
        StaticBatcher.Batch redBatch = batcher.Batches.Single(x => x.Material == red && x.Layer == 0);
        // Two cubes of 24 vertices each. Their centres at x 0 and 4 put the middle at 2.
        Assert.Equal(48, redBatch.Data.VertexCount);
        Assert.Equal(new Vector3(2, 0, -10), redBatch.Data.BoundsCenter); // draw frame: z mirrored
        Assert.False(batcher.Contains(moving));

        // Moving B to x 8 shifts the middle of the red batch from 2 to 4.
        b.Transform.Position = new Vector3(8, 0, 10);
        Assert.True(batcher.Refresh(f.RenderWorld.Renderers));
        Assert.Equal(new Vector3(4, 0, -10), batcher.Batches.Single(x => x.Material == red && x.Layer == 0).Data.BoundsCenter);

        // C was alone in its group, so disabling it removes a whole batch.
        c.Enabled = false;
        Assert.True(batcher.Refresh(f.RenderWorld.Renderers));
        Assert.Equal(2, batcher.Batches.Count);
    }

    [Fact]
    public void A_moved_static_renderer_merges_its_own_group_again_and_a_quiet_check_allocates_nothing()
    {
        using var f = RenderScene.Start();
        var red = new Material(shader: null, "red");
        var blue = new Material(shader: null, "blue");
        for (int i = 0; i < 50; i++) f.AddShape("R" + i, PrimitiveType.Cube, new Vector3(i, 0, 10), red).isStatic = true;
        MeshRenderer scripted = f.AddShape("Scripted", PrimitiveType.Cube, new Vector3(0, 2, 10), blue);
        scripted.isStatic = true;
        var batcher = new StaticBatcher();
        batcher.Refresh(f.RenderWorld.Renderers);
        // GroupsMerged is a running total: one red and one blue group so far.
        Assert.Equal(2, batcher.GroupsMerged);
        StaticBatcher.Batch redBatch = batcher.Batches.Single(b => b.Material == red);

        scripted.Transform.Position = new Vector3(0, 3, 10);
        Assert.True(batcher.Refresh(f.RenderWorld.Renderers));
        Assert.Equal(3, batcher.GroupsMerged);                                  // the blue group only
        Assert.Same(redBatch, batcher.Batches.Single(b => b.Material == red));   // the level's batch is kept
        // The one retired batch is the old blue one, which the merge has just replaced.
        Assert.Single(batcher.Retired);

        scripted.material = red;                                                // moves to the other group
        Assert.True(batcher.Refresh(f.RenderWorld.Renderers));
        Assert.Single(batcher.Batches);
        // The blue group is now empty and gone; its cube joins the 50 red ones, 51 * 24 = 1224
        // vertices.
        Assert.Equal(51 * 24, batcher.Batches[0].Data.VertexCount);

        // One more refresh and a settling step come before the measurement, so work left over from
        // the last change is not counted.
        batcher.Refresh(f.RenderWorld.Renderers);
        AllocationTests.Settle();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) Assert.False(batcher.Refresh(f.RenderWorld.Renderers));
        // The counter covers this thread only, so allocations on other threads do not disturb the
        // result.
        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Static_batches_split_before_sixteen_bit_indices_overflow()
    {
        using var f = RenderScene.Start();
        var shared = new Material(shader: null);
        // 3000 cubes make 72000 vertices, more than a 16-bit index can reach. At most 2730 whole
        // cubes, 65520 vertices, fit below the limit, so two batches are needed even though
        // material and layer are the same.
        for (int i = 0; i < 3000; i++) f.AddShape("S" + i, PrimitiveType.Cube, new Vector3(i, 0, 0), shared).isStatic = true; // 24 vertices each
        var batcher = new StaticBatcher();

        batcher.Refresh(f.RenderWorld.Renderers);

        Assert.Equal(2, batcher.Batches.Count);
        Assert.All(batcher.Batches, x => Assert.True(x.Data.VertexCount <= 65535));
        Assert.Equal(3000 * 24, batcher.Batches.Sum(x => x.Data.VertexCount));
    }

    [Fact]
    public void The_skybox_comes_from_the_scene_settings_and_can_be_replaced()
    {
        using var f = RenderScene.Start();
        // The scene's own build function names the skybox, and the material is ready once LoadNow
        // returns.
        f.Engine.Scenes.Register("sky", _ => f.Engine.Scenes.Settings.Skybox = "materials/sky-day.material.json");
        f.Engine.Scenes.Register("plain", _ => { });

        f.Engine.Scenes.LoadNow("sky");
        Material? sky = f.RenderWorld.Skybox;
        Assert.NotNull(sky);
        Assert.Equal("shaders/sky.fs", sky.Shader!.Name);

        // Copying the loaded sky keeps its shader, and the colour change does not touch the loaded
        // material.
        var night = new Material(sky) { Name = "night" };
        night.SetColor("_SkyColor", Color.Black);
        f.RenderWorld.Skybox = night;
        Assert.Same(night, f.RenderWorld.Skybox);

        // The replacement does not outlive the scene: loading one that names no skybox leaves
        // none.
        f.Engine.Scenes.LoadNow("plain");
        Assert.Null(f.RenderWorld.Skybox);
    }

    [Fact]
    public void A_line_keeps_its_points_when_resized()
    {
        using var f = RenderScene.Start();
        LineRenderer line = f.Scene.CreateEntity("Trail").AddComponent<LineRenderer>();
        // Points 0 and 1 can be set without setting a count first, so a new line has at least two.
        // Growing it to three keeps them and starts the new point at zero.
        line.SetPosition(0, new Vector3(1, 2, 3));
        line.SetPosition(1, new Vector3(4, 5, 6));

        line.PositionCount = 3;

        Assert.Equal(new Vector3(4, 5, 6), line.GetPosition(1));
        Assert.Equal(Vector3.Zero, line.GetPosition(2));
        Assert.Contains(line, f.RenderWorld.Lines);
        // An inactive entity's line leaves the world's list at once, without a frame in between.
        line.Entity.SetActive(false);
        Assert.DoesNotContain(line, f.RenderWorld.Lines);
    }

    [Fact]
    public void A_repeating_emitter_bursts_again_until_stopped()
    {
        using var f = RenderScene.Start();
        ParticleEmitter emitter = f.Scene.CreateEntity("Fountain").AddComponent<ParticleEmitter>();
        emitter.burstCount = 5;
        emitter.lifetime = 0.2f;
        emitter.repeatSeconds = 0.5f;
        emitter.playOnStart = true;

        // The first frame starts the emitter by itself because of playOnStart. After 21 frames,
        // 0.35 s, the burst is past its 0.2 s lifetime; after 31 frames, about 0.52 s, the second
        // burst has just begun.
        f.Step(1);
        Assert.Equal(5, emitter.ParticleCount);
        f.Step(20); // 0.35 s: the first burst has died, the next is not due
        Assert.Equal(0, emitter.ParticleCount);
        f.Step(10); // past 0.5 s
        Assert.Equal(5, emitter.ParticleCount);

        emitter.Stop();
        // One second covers two repeat intervals and the lifetime of the last burst, so anything
        // alive here would mean that it still repeats.
        f.Step(60);
        Assert.Equal(0, emitter.ParticleCount);
    }

    [Fact]
    public void Particles_alive_at_once_are_capped_with_one_error()
    {
        // The capture begins before the run, so the single error is counted over the whole test.
        using var log = new CapturedLog();
        using var f = RenderScene.Start();
        ParticleEmitter emitter = f.Scene.CreateEntity("Storm").AddComponent<ParticleEmitter>();
        // Two such bursts add up to 4 billion, more than an int can hold, so the limit has to work
        // without an overflowing sum. The long lifetime keeps particles from expiring.
        emitter.burstCount = 2_000_000_000;
        emitter.lifetime = 100f;
        f.Step();

        emitter.Play();
        emitter.Play();

        Assert.Equal(ParticleEmitter.MaxParticles, emitter.ParticleCount);
        Assert.Single(log.Of(LogLevel.Error));
    }

    [Fact]
    public void A_texture_scroller_moves_only_its_own_renderer_by_speed_times_game_time()
    {
        using var f = RenderScene.Start();
        Material shared = f.Engine.Resources.Load<Material>("materials/arrow-scroll.material.json")!;
        MeshRenderer sign = f.AddShape("Sign", PrimitiveType.Quad, Vector3.Zero, shared);
        MeshRenderer other = f.AddShape("Other", PrimitiveType.Quad, Vector3.Zero, shared);
        sign.Entity.AddComponent<TextureScroller>().speed = new Vector2(0, 0.1f);
        // 60 frames at double speed are two seconds of game time, and 2 * 0.1 gives the offset
        // 0.2.
        f.Engine.Time.TimeScale = 2f;

        f.Step(60); // one game second at double speed

        Assert.Equal(0.2f, sign.material!.MainTextureOffset.Y, 3);
        // The scroller writes to a material that belongs to its own renderer; the other sign keeps
        // the shared one, whose offset stays zero.
        Assert.Same(shared, other.material);
        Assert.Equal(Vector2.Zero, shared.MainTextureOffset);
    }

    [Fact]
    public void A_renderer_without_a_mesh_filter_warns_once_naming_its_entity()
    {
        using var f = RenderScene.Start();
        Entity parent = f.Scene.CreateEntity("Props");
        f.Scene.CreateEntity("Crate", parent).AddComponent<MeshRenderer>();
        // The capture begins after the component was added, so the warning has to come from the
        // frames. Three frames with one warning show that it is not repeated.
        using var log = new CapturedLog();
        f.Step(3);

        Assert.Equal("Props/Crate: MeshRenderer has no MeshFilter beside it; nothing is drawn", Assert.Single(log.Warnings));
    }
}
