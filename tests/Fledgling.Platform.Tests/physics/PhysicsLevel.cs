using System.Numerics;
using Fledgling.Platform.Core;
using Fledgling.Platform.Physics;

namespace Fledgling.Platform.Tests.Physics;

/// <summary>Small physics test levels on a headless run with the project's physics settings.</summary>
internal static class PhysicsLevel
{
    public const float Dt = 0.02f;

    /// <summary>A run on the repository's content (its layer names and collision matrix), stepped at 0.02 s.</summary>
    public static HeadlessRun Start() => HeadlessRun.OnRepositoryContent(Dt);

    extension(HeadlessRun run)
    {
        public PhysicsWorld World => run.Engine.GetSystem<PhysicsWorld>();

        public Entity Entity(string name, Vector3 position, Quaternion? rotation = null, int layer = 0)
        {
            Entity e = run.Spawn(name, at: position, layer: layer);
            if (rotation is { } r) e.Transform.Rotation = r;
            return e;
        }

        public BoxCollider Box(string name, Vector3 position, Vector3 size, Quaternion? rotation = null, int layer = 0, bool trigger = false)
        {
            Entity e = run.Entity(name, position, rotation, layer);
            var box = e.AddComponent<BoxCollider>();
            box.size = size;
            box.isTrigger = trigger;
            run.World.SyncTransforms();
            return box;
        }

        /// <summary>A 40 × 1 × 40 slab whose top is at y = 0.</summary>
        public BoxCollider Floor() => run.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));

        /// <summary>A ramp rising along +x at the given angle whose top surface meets y = 0 at x = foot.</summary>
        public BoxCollider Ramp(float degrees, float foot, float length = 8f)
        {
            float a = degrees * MathF.PI / 180f;
            var normal = new Vector3(-MathF.Sin(a), MathF.Cos(a), 0);
            Vector3 topCentre = new(foot + length * 0.5f * MathF.Cos(a), length * 0.5f * MathF.Sin(a), 0);
            return run.Box("Ramp", topCentre - normal * 0.25f, new Vector3(length, 0.5f, 6), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a));
        }

        public CharacterCapsule Capsule(Vector3 centre, float height = 2f, float radius = 0.5f, float skin = 0.05f, float slopeLimit = 45f, float stepOffset = 0.3f)
        {
            Entity e = run.Entity("Mover", centre);
            var c = e.AddComponent<CharacterCapsule>();
            c.height = height;
            c.radius = radius;
            c.skinWidth = skin;
            c.slopeLimit = slopeLimit;
            c.stepOffset = stepOffset;
            return c;
        }
    }
}
