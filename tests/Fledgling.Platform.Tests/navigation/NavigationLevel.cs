using System.Numerics;
using Fledgling.Platform.Core;
using Fledgling.Platform.Navigation;
using Fledgling.Platform.Physics;

namespace Fledgling.Platform.Tests.Navigation;

/// <summary>Small walkable levels on a headless run: a floor, boxes on it, a bake, agents.</summary>
internal static class NavigationLevel
{
    public const float Dt = 1f / 60f;

    /// <summary>A run with a 20 × 20 m floor whose top is at y = 0.</summary>
    public static HeadlessRun Start()
    {
        var run = new HeadlessRun(Dt);
        run.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        return run;
    }

    extension(HeadlessRun run)
    {
        public NavigationWorld Navigation => run.Engine.GetSystem<NavigationWorld>();

        public BoxCollider Box(string name, Vector3 centre, Vector3 size, Quaternion? rotation = null)
        {
            Entity e = run.Spawn(name, at: centre);
            if (rotation is { } r) e.Transform.Rotation = r;
            var box = e.AddComponent<BoxCollider>();
            box.size = size;
            return box;
        }

        /// <summary>Bakes with the defaults (0.5 m cells, radius 0.4, height 2, 45°, 0.3 m steps) or the given settings.</summary>
        public WalkableGrid Bake(NavigationSettings? settings = null)
        {
            run.Navigation.Bake(settings ?? new NavigationSettings());
            return run.Navigation.Grid ?? throw new Xunit.Sdk.XunitException("nothing was baked");
        }

        public int Path(Vector3 from, Vector3 to, Vector3[] corners) => run.Navigation.FindPath(from, to, corners);

        public NavigationAgent Agent(Vector3 feet, float speed = 3f, float angularSpeed = 720f, float stoppingDistance = 0f)
        {
            var agent = run.Spawn("Agent", at: feet).AddComponent<NavigationAgent>();
            agent.speed = speed;
            agent.angularSpeed = angularSpeed;
            agent.stoppingDistance = stoppingDistance;
            return agent;
        }
    }

    /// <summary>Whether every point of the path, sampled every 5 cm, lies over a walkable cell.</summary>
    public static bool StaysOnWalkableCells(WalkableGrid grid, ReadOnlySpan<Vector3> corners)
    {
        for (int i = 1; i < corners.Length; i++)
        {
            int samples = (int)MathF.Ceiling(Vector3.Distance(corners[i - 1], corners[i]) / 0.05f);
            for (int k = 0; k <= samples; k++)
            {
                int cell = grid.CellAt(Vector3.Lerp(corners[i - 1], corners[i], samples == 0 ? 0f : (float)k / samples));
                if (cell < 0 || !grid.IsWalkable(cell)) return false;
            }
        }
        return true;
    }

    public static float Across(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();
}
