/*
 * Checks a field of drifting bodies: how they are made, how one physics step moves them and how an
 * invalid count is handled. Field builds an engine with a fixed step of 1/50 s and a seeded random
 * generator, so each run draws the same bodies, and Add creates the component inside a scene
 * batch. The bodies exist once that batch closes, which lets some tests inspect them before any
 * step.
 */
using System.Numerics;
using Fledgling.App;
using Fledgling.Platform.Core;
using Fledgling.Platform.Rendering;

namespace Fledgling.Tests.App;

public sealed class TestSceneTests
{
    private static (HeadlessRun Run, TestScene Field) Field(int count)
    {
        var run = new HeadlessRun(1f / 50);
        run.Engine.Random = new Random(7);
        return (run, Add(run, "Bodies", count));
    }

    // the count is set before the bodies are made, as a scene file does
    private static TestScene Add(HeadlessRun run, string name, int count)
    {
        // Count must be set before the batch is disposed on return, since the bodies are made from
        // it by then.
        using (run.Scene.BeginBatch())
        {
            var field = run.Scene.CreateEntity(name).AddComponent<TestScene>();
            field.Count = count;
            return field;
        }
    }

    [Fact]
    public void Bodies_start_inside_the_volume_sized_within_bounds_and_circling_the_origin()
    {
        (HeadlessRun run, TestScene field) = Field(200);
        using (run)
        {
            run.Step();
            Assert.Equal(200, field.Bodies.Count);
            int cubes = 0;
            foreach (TestScene.PhisObj o in field.Bodies)
            {
                float scale = o.Tr.LocalScale.X;
                Assert.InRange(scale, field.MinSize, field.MaxSize);
                Assert.Equal(new Vector3(scale), o.Tr.LocalScale);
                if (o.Tr.Entity.GetComponent<MeshFilter>()!.mesh == Mesh.Primitive(PrimitiveType.Cube)) cubes++;
            }
            Assert.InRange(cubes, 20, 70);   // about one in five

            // one step from a known state: velocity pulled back by position × ReturnSpeed, then position moved
            TestScene.PhisObj body = field.Bodies[0];
            // With a step of 0.02 s, the pull takes 0.01 of the position: x velocity goes from 0
            // to -0.04. The position then uses the new velocity, giving x = 4 - 0.0008 = 3.9992
            // and z = 0.05; with the old velocity x would stay 4.
            body.Tr.Position = new Vector3(4f, 0f, 0f);
            body.Velocity = new Vector3(0f, 0f, 2.5f);
            run.Step();
            Assert.Equal(new Vector3(-0.04f, 0f, 2.5f), body.Velocity);
            Assert.Equal(new Vector3(4f - 0.04f * 0.02f, 0f, 2.5f * 0.02f), body.Tr.Position);
        }
    }

    [Fact]
    public void Start_velocities_run_across_the_position()
    {
        (HeadlessRun run, TestScene fresh) = Field(50);
        using (run)
        {
            // before any physics step has moved them
            foreach (TestScene.PhisObj o in fresh.Bodies)
            {
                Vector3 p = o.Tr.Position;
                Assert.True(p.Length() <= fresh.MaxBornPosition + 1e-4f);
                // Dividing by both lengths gives the cosine of the angle, 0 for a right angle. The
                // floor of 0.001 avoids dividing by zero for a body at the origin or at rest.
                Assert.Equal(0f, Vector3.Dot(o.Velocity, p) / MathF.Max(1e-3f, o.Velocity.Length() * p.Length()), 3);
                // The speed limit grows with distance: a body twice as far out may start twice as
                // fast.
                Assert.True(o.Velocity.Length() <= fresh.MaxStartVelicity * p.Length() + 1e-3f);
            }
        }
    }

    [Fact]
    public void No_bodies_make_nothing_and_step_nothing()
    {
        (HeadlessRun run, TestScene field) = Field(0);
        using (run)
        {
            run.Step(10);
            Assert.Empty(field.Bodies);
            Assert.Empty(field.Entity.Transform.Children);
            Assert.Empty(run.Log.Problems);
        }
    }

    [Theory]
    [InlineData(2_000_000_000, TestScene.MaxCount)]
    [InlineData(-5, 0)]
    public void A_count_out_of_range_is_reported_and_cut(int count, int made)
    {
        (HeadlessRun run, TestScene field) = Field(count);
        using (run)
        {
            Assert.Equal(made, field.Bodies.Count);
            // Exactly one error, which names the entity and the count as given, not the count
            // after the cut.
            string error = Assert.Single(run.Log.Errors);
            Assert.Contains("Bodies: TestScene.Count " + count.ToString(System.Globalization.CultureInfo.InvariantCulture), error);
        }
    }
}
