using System.Numerics;
using Fledgling.Platform.Navigation;

namespace Fledgling.Platform.Tests.Navigation;

public sealed class PathFinderTests
{
    private readonly Vector3[] corners = new Vector3[64];

    [Fact]
    public void A_path_goes_around_an_obstacle_over_walkable_cells_only()
    {
        using var run = NavigationLevel.Start();
        run.Box("Wall", new Vector3(0, 1, 0), new Vector3(6, 2, 0.5f));
        WalkableGrid grid = run.Bake();
        Vector3 from = new(0.1f, 0, -4), to = new(0.1f, 0, 4);

        int n = run.Path(from, to, corners);

        Assert.True(n >= 3, $"{n} corners");
        Assert.Equal(from, corners[0]);
        Assert.Equal(to, corners[n - 1]);
        Assert.True(NavigationLevel.StaysOnWalkableCells(grid, corners.AsSpan(0, n)));
        // round one end of the wall (3 m out, plus the agent's clearance), not through it
        Assert.Contains(corners[1..(n - 1)], c => MathF.Abs(c.X) > 3.2f);
    }

    [Fact]
    public void A_wall_across_the_floor_leaves_no_path()
    {
        using var run = NavigationLevel.Start();
        run.Box("Wall", new Vector3(0, 1, 0), new Vector3(20, 2, 0.5f));
        run.Bake();

        Assert.Equal(0, run.Path(new Vector3(0, 0, -4), new Vector3(0, 0, 4), corners));
        Assert.True(run.Path(new Vector3(-4, 0, -4), new Vector3(4, 0, -6), corners) >= 2);   // each side still walks
    }

    [Fact]
    public void Diagonal_moves_never_cut_past_a_blocked_corner()
    {
        using var run = NavigationLevel.Start();
        // a post whose corner sits on the straight line between the two ends
        run.Box("Post", new Vector3(1, 1, 1), new Vector3(1, 2, 1));
        WalkableGrid grid = run.Bake();

        for (int cell = 0; cell < grid.CellCount; cell++)
        {
            for (int d = 1; d < 8; d += 2)
            {
                if (!grid.IsLinked(cell, d)) continue;
                Assert.True(grid.IsLinked(cell, d - 1) && grid.IsLinked(cell, (d + 1) % 8), $"cell {cell} links diagonally {d} past a blocked side");
            }
        }
        int n = run.Path(new Vector3(-2, 0, -2), new Vector3(4, 0, 4), corners);
        Assert.True(n >= 3, $"{n} corners");
        Assert.True(NavigationLevel.StaysOnWalkableCells(grid, corners.AsSpan(0, n)));
    }

    [Theory]
    [InlineData(-7.3f, -6.1f, 6.6f, 2.2f)]   // a slant no row of eight-way steps follows
    [InlineData(-8f, 0f, 8f, 0.4f)]
    [InlineData(3f, 7.9f, -2.2f, -7.7f)]
    public void Smoothing_leaves_a_straight_walk_on_an_open_floor(float x0, float z0, float x1, float z1)
    {
        using var run = NavigationLevel.Start();
        run.Bake();

        Assert.Equal(2, run.Path(new Vector3(x0, 0, z0), new Vector3(x1, 0, z1), corners));
    }

    [Fact]
    public void Smoothing_keeps_only_the_turns_round_an_obstacle()
    {
        using var run = NavigationLevel.Start();
        run.Box("Wall", new Vector3(0, 1, 0), new Vector3(6, 2, 0.5f));
        run.Bake();

        int n = run.Path(new Vector3(0, 0, -4), new Vector3(0, 0, 4), corners);

        // start, the two corners at one end of the wall, destination
        Assert.True(n is >= 3 and <= 4, string.Join(" ", corners[..n]));
        float walked = 0f;
        for (int i = 1; i < n; i++) walked += Vector3.Distance(corners[i - 1], corners[i]);
        Assert.InRange(walked, 8f, 12f);
    }

    [Theory]
    [InlineData(0f, 0f, 0.4f, true)]     // inside the post, its walkable border within a metre
    [InlineData(10.6f, 0f, 0f, true)]    // just past the floor's edge
    [InlineData(14f, 0f, 0f, false)]     // far off the floor
    [InlineData(-4f, 6f, 0f, false)]     // high above the floor
    public void A_destination_off_the_grid_snaps_to_the_nearest_walkable_cell_or_is_unreachable(float x, float y, float z, bool reached)
    {
        using var run = NavigationLevel.Start();
        run.Box("Post", new Vector3(0, 1, 0), new Vector3(0.6f, 2, 0.6f));
        WalkableGrid grid = run.Bake();
        var to = new Vector3(x, y, z);

        int n = run.Path(new Vector3(-4, 0, -4), to, corners);

        Assert.Equal(reached, n > 0);
        if (!reached) return;
        Vector3 end = corners[n - 1];
        Assert.True(grid.IsWalkable(grid.CellAt(end)));
        Assert.InRange(NavigationLevel.Across(end, to), 0f, grid.Settings.SnapDistance);
    }

    [Theory]
    [InlineData(0.2f, 0f, true)]     // a low step
    [InlineData(0.6f, 0f, false)]    // a ledge
    [InlineData(0f, 20f, true)]      // a gentle ramp
    [InlineData(0f, 55f, false)]     // steeper than the slope limit
    public void Floors_connect_within_a_step_and_the_slope_limit(float ledge, float rampDegrees, bool connected)
    {
        using var run = NavigationLevel.Start();
        Vector3 top;
        if (rampDegrees == 0f)
        {
            run.Box("Ledge", new Vector3(5, ledge * 0.5f, 0), new Vector3(6, ledge, 8));
            top = new Vector3(5, ledge, 0);
        }
        else
        {
            // rises along +x from its foot at x = 1, 4 m long
            float a = rampDegrees * MathF.PI / 180f;
            var normal = new Vector3(-MathF.Sin(a), MathF.Cos(a), 0);
            Vector3 mid = new(1 + 2 * MathF.Cos(a), 2 * MathF.Sin(a), 0);
            run.Box("Ramp", mid - normal * 0.25f, new Vector3(4, 0.5f, 8), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a));
            top = mid;
        }
        WalkableGrid grid = run.Bake();

        int n = run.Path(new Vector3(-5, 0, 0), top, corners);

        Assert.Equal(connected, n > 0 && MathF.Abs(corners[n - 1].Y - top.Y) < 0.15f);
    }

    [Theory]
    [InlineData(3f, 0f)]       // a hall: its floor, not its roof
    [InlineData(1.2f, 1.5f)]   // a crawl space no agent fits in: the roof's top
    public void A_cell_keeps_the_lowest_surface_an_agent_fits_on(float roofBottom, float expected)
    {
        using var run = NavigationLevel.Start();
        run.Box("Roof", new Vector3(0, roofBottom + 0.15f, 0), new Vector3(4, 0.3f, 4));
        WalkableGrid grid = run.Bake();

        Assert.Equal(expected == 0f ? 0f : roofBottom + 0.3f, grid.HeightOf(grid.CellAt(new Vector3(0.1f, 0, 0.1f))), 3);
    }
}
