/*
 * Plays the sandbox scene from the repository content for 700 frames and checks where its walker
 * and crates end up. The test gathers the walker's greatest height and whether it was airborne
 * while the frames run, since the final state can't show either. Everything else is read once
 * after the loop.
 */
using System.Numerics;
using Fledgling.Platform.App;
using Fledgling.Platform.Core;
using Fledgling.Platform.Physics;
using Fledgling.Platform.Scenes;

namespace Fledgling.Platform.Tests.Physics;

public sealed class SandboxCourseTests
{
    [Fact]
    public void The_scripted_walker_climbs_the_ramp_drops_off_the_platform_and_stops_at_the_wall()
    {
        using var run = HeadlessRun.OnRepositoryContent();
        Engine engine = run.Engine;
        // The source has to be set before LoadNow asks for a scene by name.
        engine.Scenes.Source = new SceneFileSource(engine);
        EngineSetup.Install(engine, new HostOptions { Headless = true }, windowed: false);
        Assert.True(engine.Scenes.LoadNow("sandbox"));
        Entity walker = engine.Scene.FindByPath("PhysicsCourse/Walker")!;
        var capsule = walker.GetComponent<CharacterCapsule>()!;
        float maxY = 0f;
        bool airborne = false;
        for (int frame = 0; frame < 700; frame++)
        {
            engine.Frame(1f / 60);
            maxY = MathF.Max(maxY, walker.Transform.Position.Y);
            // Airborne frames count only past x = 0, so a hop near the start can't pass for the
            // drop.
            airborne |= !capsule.isGrounded && walker.Transform.Position.X > 0f;
        }

        Assert.Equal(2.189f + 1.05f, maxY, 1);           // stood on the platform at the top of the ramp
        Assert.True(airborne, "never fell off the platform");
        Assert.Equal(new Vector3(5f - 0.5f - 0.05f, 1.05f, 10f), walker.Transform.Position, new Vector3Comparer(0.01f));
        Assert.True(capsule.isGrounded);
        Assert.True((capsule.collisionFlags & CollisionFlags.Sides) != 0, "not held by the wall");
        for (int i = 1; i <= 4; i++)
        {
            Entity crate = engine.Scene.FindByPath($"PhysicsCourse/Stack/Crate{i}")!;
            // Crates are 0.8 tall, so the third rests with its centre at 0.4 + 1.6 = 2.0.
            Assert.Equal(0.4f + 0.8f * (i - 1), crate.Transform.Position.Y, 1);
            Assert.True(crate.GetComponent<RigidBody>()!.Velocity.Length() < 0.05f);
        }
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Values within tolerance count as equal and must share a hash, which a constant
        /// guarantees.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
