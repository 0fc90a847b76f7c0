using System.Diagnostics;
using System.Numerics;
using Fledgling.Platform.Core;
using Fledgling.Platform.Physics;

namespace Fledgling.Platform.Navigation;

/// <summary>
/// The scene's walkable area: bakes a <see cref="WalkableGrid"/> when a scene with navigation settings loads
/// (nothing, at no cost, for a scene without), answers path queries on it, and knows the agents walking it for
/// the debug view. Get it with <c>engine.GetSystem&lt;NavigationWorld&gt;()</c>; main thread only.
/// </summary>
public sealed class NavigationWorld : IEngineSystem
{
    private readonly Engine engine;
    private readonly List<NavigationAgent> agents = new();
    private readonly List<DebugLine> cellLines = new();
    private PathFinder? finder;
    private bool cellLinesBuilt;

    public NavigationWorld(Engine engine)
    {
        this.engine = engine;
        engine.Scenes.SceneLoaded += _ => BakeForScene();
    }

    /// <summary>The grid baked for the scene, or null when it has none.</summary>
    public WalkableGrid? Grid => finder?.Grid;

    /// <summary>Counts bakes and clears, so agents know when a plan was made on another grid.</summary>
    public int Version { get; private set; }

    /// <summary>Wall-clock length of the last bake, milliseconds.</summary>
    public double LastBakeMilliseconds { get; private set; }

    /// <summary>Agents enabled in the scene.</summary>
    public IReadOnlyList<NavigationAgent> Agents => agents;

    /// <summary>Bakes a grid from the static colliders now, replacing the one in use.</summary>
    public void Bake(NavigationSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        long started = Stopwatch.GetTimestamp();
        WalkableGrid? grid = WalkableGrid.Bake(engine.GetSystem<PhysicsWorld>(), engine.Scene, settings);
        finder = grid == null ? null : new PathFinder(grid);
        LastBakeMilliseconds = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        Changed();
    }

    /// <summary>Drops the grid: paths are found nowhere until the next bake.</summary>
    public void Clear()
    {
        finder = null;
        Changed();
    }

    /// <summary>
    /// A walk between two points as smoothed corners (see <see cref="PathFinder.FindPath"/>): how many, 0 when
    /// there is no walk or no grid. Allocates nothing.
    /// </summary>
    public int FindPath(Vector3 from, Vector3 to, Span<Vector3> corners) => finder?.FindPath(from, to, corners) ?? 0;

    /// <summary>The floor point of the walkable cell nearest a point, within the snap distance.</summary>
    public bool TryNearestWalkable(Vector3 point, out Vector3 onGrid)
    {
        onGrid = default;
        if (Grid is not { } grid) return false;
        int cell = grid.NearestWalkable(point);
        if (cell < 0) return false;
        onGrid = grid.CellAt(point) == cell ? point with { Y = grid.HeightOf(cell) } : grid.CenterOf(cell);
        return true;
    }

    /// <summary>
    /// Appends the debug view's lines (world space): a square on each walkable cell, and each agent's path
    /// from where it stands. The renderer draws them with the collider outlines (<see cref="PhysicsWorld.ShowColliders"/>).
    /// </summary>
    public void CollectDebugLines(List<DebugLine> cells, List<DebugLine> paths)
    {
        if (!cellLinesBuilt)
        {
            BuildCellLines();
            cellLinesBuilt = true;
        }
        cells.AddRange(cellLines);
        foreach (NavigationAgent agent in agents) agent.AddPathLines(paths);
    }

    /// <summary>
    /// What the grid is baked from and agents walk on: solid colliders with no rigid body that are not movers and
    /// not on an agent's own entity or below it (an agent's capsule would block the cells it starts on).
    /// </summary>
    internal static bool IsStaticObstacle(Collider c) =>
        !c.IsTrigger && c.AttachedRigidBody == null && !c.IsMover && c.Entity.GetComponentInParent<NavigationAgent>() == null;

    internal void Register(NavigationAgent agent)
    {
        if (!agents.Contains(agent)) agents.Add(agent);
    }

    internal void Unregister(NavigationAgent agent) => agents.Remove(agent);

    private void BakeForScene()
    {
        if (engine.Scenes.Settings.Navigation is { } settings) Bake(settings);
        else if (finder != null) Clear();
    }

    private void Changed()
    {
        Version++;
        cellLines.Clear();
        cellLinesBuilt = false;
    }

    private void BuildCellLines()
    {
        if (Grid is not { } grid) return;
        float half = grid.CellSize * 0.4f;
        for (int cell = 0; cell < grid.CellCount; cell++)
        {
            if (!grid.IsWalkable(cell)) continue;
            Vector3 c = grid.CenterOf(cell) + new Vector3(0, 0.03f, 0);
            Vector3 a = c + new Vector3(-half, 0, -half), b = c + new Vector3(half, 0, -half);
            Vector3 d = c + new Vector3(-half, 0, half), e = c + new Vector3(half, 0, half);
            cellLines.Add(new DebugLine(a, b, false));
            cellLines.Add(new DebugLine(b, e, false));
            cellLines.Add(new DebugLine(e, d, false));
            cellLines.Add(new DebugLine(d, a, false));
        }
    }
}
