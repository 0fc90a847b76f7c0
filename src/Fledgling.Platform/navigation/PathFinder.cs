using System.Numerics;

namespace Fledgling.Platform.Navigation;

/// <summary>
/// A* over a walkable grid's eight neighbours, then line-of-sight smoothing that keeps only the corners an
/// agent must turn at. Every buffer is sized for the grid once, so a query allocates nothing once its queue has
/// grown to the largest search. Main thread only: queries share the buffers.
/// </summary>
public sealed class PathFinder
{
    private static readonly float Diagonal = MathF.Sqrt(2f);

    private readonly WalkableGrid grid;
    private readonly float[] cost;
    private readonly int[] parent;
    private readonly int[] seenIn;     // the search that last set cost and parent
    private readonly int[] closedIn;   // the search that last closed the cell
    private readonly int[] route;      // cells of the last route, goal first
    private readonly PriorityQueue<int, float> open;
    private int search;

    public PathFinder(WalkableGrid grid)
    {
        this.grid = grid ?? throw new ArgumentNullException(nameof(grid));
        int n = grid.CellCount;
        cost = new float[n];
        parent = new int[n];
        seenIn = new int[n];
        closedIn = new int[n];
        route = new int[n];
        open = new PriorityQueue<int, float>(Math.Min(n, 4096));
    }

    public WalkableGrid Grid => grid;

    /// <summary>
    /// Plans a walk from one point to another. Each end snaps to the nearest walkable cell when it is off the
    /// grid (see <see cref="WalkableGrid.NearestWalkable"/>). Writes the smoothed corners, start first and
    /// destination last, each on its cell's floor, and returns how many there are (at least 2), or 0 when no
    /// walk exists. When the buffer is shorter than the path only its first corners are written; the return
    /// value is still the full count.
    /// </summary>
    public int FindPath(Vector3 from, Vector3 to, Span<Vector3> corners)
    {
        int start = grid.NearestWalkable(from), goal = grid.NearestWalkable(to);
        if (start < 0 || goal < 0 || !grid.AreConnected(start, goal)) return 0;
        if (!Search(start, goal)) return 0;
        int cells = 0;
        for (int c = goal; c != start; c = parent[c]) route[cells++] = c;
        route[cells++] = start;
        Vector3 first = OnCell(from, start), last = OnCell(to, goal);
        return Smooth(first, last, cells, corners);
    }

    /// <summary>The point itself on its cell's floor when it lies over that cell, else the cell's centre.</summary>
    private Vector3 OnCell(Vector3 point, int cell) =>
        grid.CellAt(point) == cell ? point with { Y = grid.HeightOf(cell) } : grid.CenterOf(cell);

    private bool Search(int start, int goal)
    {
        if (++search == int.MaxValue)
        {
            Array.Clear(seenIn);
            Array.Clear(closedIn);
            search = 1;
        }
        open.Clear();
        int width = grid.Width;
        int gx = goal % width, gz = goal / width;
        float size = grid.CellSize;
        cost[start] = 0f;
        parent[start] = start;
        seenIn[start] = search;
        open.Enqueue(start, Heuristic(start % width, start / width, gx, gz, size));
        while (open.TryDequeue(out int cell, out _))
        {
            if (closedIn[cell] == search) continue;   // a stale entry: the cell was reached cheaper since
            if (cell == goal) return true;
            closedIn[cell] = search;
            int x = cell % width, z = cell / width;
            for (int d = 0; d < 8; d++)
            {
                if (!grid.IsLinked(cell, d)) continue;
                int nx = x + WalkableGrid.StepX[d], nz = z + WalkableGrid.StepZ[d];
                int n = nz * width + nx;
                if (closedIn[n] == search) continue;
                float g = cost[cell] + ((d & 1) == 0 ? size : size * Diagonal);
                if (seenIn[n] == search && g >= cost[n]) continue;
                seenIn[n] = search;
                cost[n] = g;
                parent[n] = cell;
                open.Enqueue(n, g + Heuristic(nx, nz, gx, gz, size));
            }
        }
        return false;
    }

    /// <summary>Octile distance: exact on an open grid, never more than the true walk.</summary>
    private static float Heuristic(int x, int z, int gx, int gz, float size)
    {
        int dx = Math.Abs(gx - x), dz = Math.Abs(gz - z);
        return size * (Math.Max(dx, dz) + (Diagonal - 1f) * Math.Min(dx, dz));
    }

    /// <summary>
    /// From each kept corner, skips ahead along the route while the next cell is still in straight sight, and
    /// keeps the last one seen. route holds the cells goal first.
    /// </summary>
    private int Smooth(Vector3 first, Vector3 last, int cells, Span<Vector3> corners)
    {
        int count = 0;
        Put(corners, ref count, first);
        Vector3 anchor = first;
        int at = cells - 1;   // index in route of the anchor's cell
        while (at > 0)
        {
            int next = at - 1;
            while (next > 0 && grid.LineOfSight(anchor, PointOf(next - 1, last))) next--;
            anchor = PointOf(next, last);
            Put(corners, ref count, anchor);
            at = next;
        }
        if (count == 1) Put(corners, ref count, last);
        return count;
    }

    private Vector3 PointOf(int index, Vector3 last) => index == 0 ? last : grid.CenterOf(route[index]);

    private static void Put(Span<Vector3> corners, ref int count, Vector3 point)
    {
        if (count < corners.Length) corners[count] = point;
        count++;
    }
}
