using System.Numerics;
using Fledgling.Platform.Core;
using Fledgling.Platform.Physics;

namespace Fledgling.Tests.Controller;

/// <summary>Static level geometry for the controller tests, built on a headless run.</summary>
internal static class PlayerLevel
{
    extension(HeadlessRun run)
    {
        /// <summary>A 200 × 1 × 200 slab whose top is at y = 0.</summary>
        public Entity Floor() => run.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(200, 1, 200));

        public Entity Box(string name, Vector3 centre, Vector3 size, Vector3 euler = default, int layer = 0)
        {
            Entity e = run.Spawn(name, at: centre, layer: layer);
            e.Transform.EulerAngles = euler;
            e.AddComponent<BoxCollider>().size = size;
            return e;
        }
    }
}
