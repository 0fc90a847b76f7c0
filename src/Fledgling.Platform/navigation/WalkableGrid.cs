using System.Numerics;
using Fledgling.Platform.Core;
using Fledgling.Platform.Physics;

namespace Fledgling.Platform.Navigation;

/// <summary>
/// Where agents can stand, baked once from the static colliders: square cells over the ground plane, each
/// holding the lowest surface in its column that is walkable (on a walkable layer, within the slope limit,
/// with room for an agent above it). Neighbouring cells, diagonals included, connect when the floor between them
/// rises no more than a step; a diagonal also needs both cells beside it connected, so paths never cut a corner.
/// One surface per column: the deck of a bridge over a walkable floor is not on the grid.
/// </summary>
public sealed class WalkableGrid
{
    // Neighbour directions, counter-clockwise from +x; even ones are orthogonal.
    internal static readonly int[] StepX = [1, 1, 0, -1, -1, -1, 0, 1];
    internal static readonly int[] StepZ = [0, 1, 1, 1, 0, -1, -1, -1];

    private readonly float[] heights;   // NaN where no agent can stand
    private readonly byte[] links;      // bit d: connected to the neighbour in direction d
    private readonly int[] regions;     // cells of one region reach each other; -1 where not walkable

    private WalkableGrid(Vector3 origin, int width, int depth, NavigationSettings settings)
    {
        Origin = origin;
        Width = width;
        Depth = depth;
        Settings = settings;
        CellSize = settings.CellSize;
        heights = new float[width * depth];
        links = new byte[width * depth];
        regions = new int[width * depth];
        Array.Fill(heights, float.NaN);
        Array.Fill(regions, -1);
    }

    /// <summary>World position of the corner of cell (0, 0); its y is the bottom of the baked box.</summary>
    public Vector3 Origin { get; }

    /// <summary>Cells along x.</summary>
    public int Width { get; }

    /// <summary>Cells along z.</summary>
    public int Depth { get; }

    public float CellSize { get; }

    public NavigationSettings Settings { get; }

    public int CellCount => heights.Length;

    /// <summary>Cells an agent can stand on.</summary>
    public int WalkableCount { get; private set; }

    public bool IsWalkable(int cell) => !float.IsNaN(heights[cell]);

    /// <summary>Floor height of a walkable cell (NaN for the others).</summary>
    public float HeightOf(int cell) => heights[cell];

    /// <summary>The centre of a cell on its floor.</summary>
    public Vector3 CenterOf(int cell) =>
        new(Origin.X + (cell % Width + 0.5f) * CellSize, heights[cell], Origin.Z + (cell / Width + 0.5f) * CellSize);

    /// <summary>Whether a cell connects to its neighbour in direction 0..7 (counter-clockwise from +x).</summary>
    public bool IsLinked(int cell, int direction) => (links[cell] & (1 << direction)) != 0;

    /// <summary>Whether an agent on cell a can walk to cell b at all (both walkable and in one connected region).</summary>
    public bool AreConnected(int a, int b) => regions[a] >= 0 && regions[a] == regions[b];

    /// <summary>The cell whose column holds the point, or -1 outside the grid.</summary>
    public int CellAt(Vector3 point)
    {
        float fx = (point.X - Origin.X) / CellSize, fz = (point.Z - Origin.Z) / CellSize;
        if (!(fx >= 0f && fz >= 0f && fx < Width && fz < Depth)) return -1;
        return (int)fz * Width + (int)fx;
    }

    /// <summary>
    /// The walkable cell nearest the point (its own cell when that is walkable and near its floor) within
    /// <see cref="NavigationSettings.SnapDistance"/> across, whose floor lies at most an agent's height below
    /// the point and a step above it; -1 when none does.
    /// </summary>
    public int NearestWalkable(Vector3 point)
    {
        float reach = Settings.SnapDistance;
        int own = CellAt(point);
        if (own >= 0 && IsWalkable(own) && FloorFits(point.Y, heights[own])) return own;
        float fx = (point.X - Origin.X) / CellSize, fz = (point.Z - Origin.Z) / CellSize;
        int r = (int)MathF.Ceiling(reach / CellSize);
        int x0 = Math.Max(0, (int)MathF.Floor(fx) - r), x1 = Math.Min(Width - 1, (int)MathF.Floor(fx) + r);
        int z0 = Math.Max(0, (int)MathF.Floor(fz) - r), z1 = Math.Min(Depth - 1, (int)MathF.Floor(fz) + r);
        int best = -1;
        float bestSq = float.MaxValue;
        for (int z = z0; z <= z1; z++)
        {
            for (int x = x0; x <= x1; x++)
            {
                int cell = z * Width + x;
                if (!IsWalkable(cell)) continue;
                Vector3 c = CenterOf(cell);
                float dx = c.X - point.X, dz = c.Z - point.Z, dy = c.Y - point.Y;
                float across = dx * dx + dz * dz;
                if (across > reach * reach || !FloorFits(point.Y, c.Y)) continue;
                float sq = across + dy * dy;
                if (sq < bestSq)
                {
                    bestSq = sq;
                    best = cell;
                }
            }
        }
        return best;
    }

    private bool FloorFits(float pointY, float floorY) => floorY <= pointY + Settings.StepHeight && floorY >= pointY - Settings.AgentHeight;

    /// <summary>
    /// Whether an agent walks straight from a to b over connected cells: the segment's cells, visited in
    /// order, each connect to the next across a side (across a corner only where both side cells connect too).
    /// Both points must lie over the grid.
    /// </summary>
    public bool LineOfSight(Vector3 a, Vector3 b)
    {
        int cell = CellAt(a), goal = CellAt(b);
        if (cell < 0 || goal < 0) return false;
        float ax = (a.X - Origin.X) / CellSize, az = (a.Z - Origin.Z) / CellSize;
        float dx = (b.X - Origin.X) / CellSize - ax, dz = (b.Z - Origin.Z) / CellSize - az;
        int x = cell % Width, z = cell / Width;
        int sx = dx > 0f ? 1 : -1, sz = dz > 0f ? 1 : -1;
        // parameter along the segment at which it crosses the next x and z cell boundary
        float tx = dx == 0f ? float.PositiveInfinity : ((dx > 0f ? x + 1 - ax : ax - x) / MathF.Abs(dx));
        float tz = dz == 0f ? float.PositiveInfinity : ((dz > 0f ? z + 1 - az : az - z) / MathF.Abs(dz));
        float ux = dx == 0f ? float.PositiveInfinity : 1f / MathF.Abs(dx), uz = dz == 0f ? float.PositiveInfinity : 1f / MathF.Abs(dz);
        int dirX = sx > 0 ? 0 : 4, dirZ = sz > 0 ? 2 : 6;
        int diagonal = sx > 0 ? (sz > 0 ? 1 : 7) : (sz > 0 ? 3 : 5);
        const float end = 1f - 1e-5f;
        while (tx < end || tz < end)
        {
            if (MathF.Abs(tx - tz) < 1e-5f)
            {
                // through a corner: the diagonal link already demands both side cells
                if (!IsLinked(cell, diagonal)) return false;
                x += sx;
                z += sz;
                tx += ux;
                tz += uz;
            }
            else if (tx < tz)
            {
                if (!IsLinked(cell, dirX)) return false;
                x += sx;
                tx += ux;
            }
            else
            {
                if (!IsLinked(cell, dirZ)) return false;
                z += sz;
                tz += uz;
            }
            cell = z * Width + x;
        }
        if (cell == goal) return true;
        // b on a cell side or corner: the walk ends on the border of the cell it names
        int gx = goal % Width - x, gz = goal / Width - z;
        if (Math.Abs(gx) > 1 || Math.Abs(gz) > 1) return false;
        for (int d = 0; d < 8; d++)
        {
            if (StepX[d] == gx && StepZ[d] == gz) return IsLinked(cell, d);
        }
        return false;
    }

    /// <summary>
    /// Bakes the grid from the physics world's static colliders (colliders with no rigid body, not movers, not
    /// triggers, and not on an entity that carries or sits under a <see cref="NavigationAgent"/>). Returns null,
    /// with a warning, when there is nothing to bake or the box would hold too many cells.
    /// </summary>
    public static WalkableGrid? Bake(PhysicsWorld physics, Scene scene, NavigationSettings settings)
    {
        physics.SyncTransforms();
        if (settings.Bounds is not { } box && !TryStaticBounds(physics, scene, out box))
        {
            Log.Warning("navigation: the scene has no static colliders; no walkable grid was baked");
            return null;
        }
        float size = settings.CellSize;
        (double width, double depth) = NavigationSettings.GridSize(box.Min, box.Max, size);
        double cells = width * depth;
        if (!(cells <= NavigationSettings.MaxCells))
        {
            Log.Warning($"navigation: the baked box would hold {cells.ToString("0", System.Globalization.CultureInfo.InvariantCulture)} cells, more than {NavigationSettings.MaxCells}; set smaller bounds or larger cells. No walkable grid was baked");
            return null;
        }
        var grid = new WalkableGrid(box.Min, (int)width, (int)depth, settings);
        var gradients = new Vector2[grid.CellCount];
        var baker = new Baker(physics, settings, box.Max.Y - box.Min.Y);
        for (int cell = 0; cell < grid.CellCount; cell++)
        {
            float x = box.Min.X + (cell % grid.Width + 0.5f) * size, z = box.Min.Z + (cell / grid.Width + 0.5f) * size;
            if (!baker.TryFloor(new Vector3(x, box.Max.Y, z), out float y, out Vector3 normal)) continue;
            grid.heights[cell] = y;
            // how the floor rises per metre along x and z, so slopes connect the way flat floors do
            gradients[cell] = new Vector2(-normal.X / normal.Y, -normal.Z / normal.Y);
            grid.WalkableCount++;
        }
        grid.Link(gradients);
        grid.LabelRegions();
        return grid;
    }

    private void Link(Vector2[] gradients)
    {
        float step = Settings.StepHeight + 1e-4f;
        for (int cell = 0; cell < heights.Length; cell++)
        {
            if (!IsWalkable(cell)) continue;
            int x = cell % Width, z = cell / Width;
            for (int d = 0; d < 8; d += 2)
            {
                int n = Neighbour(x, z, d);
                if (n >= 0 && IsWalkable(n) && WithinStep(cell, n, d, gradients, step)) links[cell] |= (byte)(1 << d);
            }
        }
        for (int cell = 0; cell < heights.Length; cell++)
        {
            if (!IsWalkable(cell)) continue;
            int x = cell % Width, z = cell / Width;
            for (int d = 1; d < 8; d += 2)
            {
                int n = Neighbour(x, z, d);
                if (n < 0 || !IsWalkable(n) || !WithinStep(cell, n, d, gradients, step)) continue;
                // both ways round the corner must be open, or the diagonal would clip a blocked cell
                int a = d - 1, b = (d + 1) % 8;
                if (!IsLinked(cell, a) || !IsLinked(cell, b)) continue;
                if (!IsLinked(Neighbour(x, z, a), b) || !IsLinked(Neighbour(x, z, b), a)) continue;
                links[cell] |= (byte)(1 << d);
            }
        }
    }

    /// <summary>Floods each connected set of cells with its own number (links run both ways).</summary>
    private void LabelRegions()
    {
        var stack = new Stack<int>();
        int next = 0;
        for (int seed = 0; seed < heights.Length; seed++)
        {
            if (!IsWalkable(seed) || regions[seed] >= 0) continue;
            regions[seed] = next;
            stack.Push(seed);
            while (stack.TryPop(out int cell))
            {
                int x = cell % Width, z = cell / Width;
                for (int d = 0; d < 8; d++)
                {
                    if (!IsLinked(cell, d)) continue;
                    int n = Neighbour(x, z, d);
                    if (regions[n] >= 0) continue;
                    regions[n] = next;
                    stack.Push(n);
                }
            }
            next++;
        }
    }

    /// <summary>The floor of n is where either cell's own slope predicts it, give or take a step.</summary>
    private bool WithinStep(int cell, int n, int direction, Vector2[] gradients, float step)
    {
        float runX = StepX[direction] * CellSize, runZ = StepZ[direction] * CellSize;
        float rise = heights[n] - heights[cell];
        float fromHere = gradients[cell].X * runX + gradients[cell].Y * runZ;
        float fromThere = gradients[n].X * runX + gradients[n].Y * runZ;
        return MathF.Abs(rise - fromHere) <= step || MathF.Abs(rise - fromThere) <= step;
    }

    private int Neighbour(int x, int z, int direction)
    {
        int nx = x + StepX[direction], nz = z + StepZ[direction];
        return nx >= 0 && nz >= 0 && nx < Width && nz < Depth ? nz * Width + nx : -1;
    }

    private static bool TryStaticBounds(PhysicsWorld physics, Scene scene, out (Vector3 Min, Vector3 Max) box)
    {
        var colliders = new List<Collider>();
        scene.FindAll(colliders);
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (Collider c in colliders)
        {
            if (c.world != physics || !NavigationWorld.IsStaticObstacle(c)) continue;
            foreach (Jitter2.Collision.Shapes.RigidBodyShape shape in c.shapes)
            {
                min = Vector3.Min(min, shape.WorldBoundingBox.Min);
                max = Vector3.Max(max, shape.WorldBoundingBox.Max);
            }
        }
        box = (min, max);
        return min.X <= max.X;
    }

    /// <summary>The physics queries of one bake, with their buffers.</summary>
    private sealed class Baker(PhysicsWorld physics, NavigationSettings settings, float drop)
    {
        private readonly RaycastHit[] hits = new RaycastHit[16];
        private readonly Collider[] touching = new Collider[32];
        private readonly float minNormalY = MathF.Cos(settings.MaxSlope * MathF.PI / 180f) - 1e-4f;

        /// <summary>
        /// The lowest static surface under the top point that an agent can stand on: a room's floor rather than
        /// its roof. A floor buried in a solid block has no room above it, so the block's top is taken there.
        /// </summary>
        public bool TryFloor(Vector3 top, out float y, out Vector3 normal)
        {
            y = 0f;
            normal = default;
            Vector3 from = top + new Vector3(0, 0.01f, 0);
            int count = physics.RaycastAll(from, -Vector3.UnitY, hits, drop + 0.02f);
            for (int i = count - 1; i >= 0; i--)
            {
                RaycastHit hit = hits[i];
                if (!NavigationWorld.IsStaticObstacle(hit.Collider!)) continue;
                if (!Layers.Contains(settings.WalkableLayers, hit.Layer) || hit.Normal.Y < minNormalY) continue;
                if (IsCovered(i, hit.Point.Y) || !IsClear(hit.Point)) continue;
                y = hit.Point.Y;
                normal = hit.Normal;
                return true;
            }
            return false;
        }

        /// <summary>Whether the next static surface above hit i lies within an agent's height (a floor inside a low block).</summary>
        private bool IsCovered(int i, float floorY)
        {
            for (int j = i - 1; j >= 0; j--)
            {
                if (NavigationWorld.IsStaticObstacle(hits[j].Collider!)) return hits[j].Point.Y - floorY < settings.AgentHeight;
            }
            return false;
        }

        /// <summary>No static collider within the agent's radius between a step above the floor and its height.</summary>
        private bool IsClear(Vector3 floor)
        {
            float r = settings.AgentRadius;
            float low = settings.StepHeight + r, high = MathF.Max(low, settings.AgentHeight - r);
            int spheres = 1 + (int)MathF.Ceiling((high - low) / r);
            for (int i = 0; i < spheres; i++)
            {
                float h = spheres == 1 ? low : low + (high - low) * i / (spheres - 1);
                int n = physics.OverlapSphere(floor + new Vector3(0, h, 0), r, touching);
                for (int k = 0; k < n; k++)
                {
                    if (NavigationWorld.IsStaticObstacle(touching[k])) return false;
                }
            }
            return true;
        }
    }
}
