/*
 * Walks navigation agents over small baked levels and checks where they end up and what path state
 * they report. The usual order is floor, boxes, bake, agent, destination, then steps of 1/60 s;
 * boxes come before the bake because the grid is built from the colliders present at that moment.
 * With a grid in place, setting a destination plans at once, so status can be read without a step.
 * The last test turns that order round: it sets the destination first and lets a scene load do the
 * bake.
 */
using System.Numerics;
using Fledgling.Platform.Core;
using Fledgling.Platform.Navigation;

namespace Fledgling.Platform.Tests.Navigation;

public sealed class NavigationAgentTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(1.5f)]
    public void An_agent_walks_round_a_wall_and_stops_within_its_stopping_distance(float stoppingDistance)
    {
        using var run = NavigationLevel.Start();
        // The wall spans x = -3 to 3 across the straight line to the goal, and the floor runs on
        // to 10 on both sides, so there is a way round.
        run.Box("Wall", new Vector3(0, 1, 0), new Vector3(6, 2, 0.5f));
        WalkableGrid grid = run.Bake();
        NavigationAgent agent = run.Agent(new Vector3(0, 0, -4), speed: 3f, stoppingDistance: stoppingDistance);
        var goal = new Vector3(0, 0, 4);

        agent.destination = goal;
        Assert.True(agent.hasPath);
        Assert.Equal(NavigationPathStatus.Complete, agent.pathStatus);
        Assert.InRange(agent.remainingDistance, 8f, 12f);
        // At 3 m/s, 600 frames are enough for 30 m, well over the longest path accepted above. The
        // limit only ends the loop if the path never clears.
        for (int frame = 0; frame < 600 && agent.hasPath; frame++)
        {
            run.Step();
            int cell = grid.CellAt(agent.Transform.Position);
            Assert.True(cell >= 0 && grid.IsWalkable(cell), $"frame {frame}: off the walkable cells at {agent.Transform.Position}");
        }

        Assert.False(agent.hasPath);
        float left = NavigationLevel.Across(agent.Transform.Position, goal);
        // Measured on the ground plane. For 1.5 the agent must stop between 1.4 and 1.51 m away;
        // one frame covers 0.05 m, so a stop a frame late still fits the lower bound. For 0 it
        // must be within 1 cm.
        Assert.InRange(left, stoppingDistance - 0.1f, stoppingDistance + 0.01f);
        Vector3 stood = agent.Transform.Position;
        run.Step(30);
        Assert.Equal(stood, agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.velocity);
        Assert.Empty(run.Log.Warnings);
    }

    [Fact]
    public void An_unreachable_destination_leaves_the_agent_standing_with_one_warning()
    {
        using var run = NavigationLevel.Start();
        // As wide as the floor, so neither end leaves a gap.
        run.Box("Wall", new Vector3(0, 1, 0), new Vector3(20, 2, 0.5f));
        run.Bake();
        NavigationAgent agent = run.Agent(new Vector3(0, 0, -4));

        agent.destination = new Vector3(0, 0, 4);
        run.Step(60);
        agent.destination = new Vector3(0, 0, 4);   // asked again, as a game might every frame
        run.Step(60);

        Assert.Equal(new Vector3(0, 0, -4), agent.Transform.Position);
        Assert.False(agent.hasPath);
        Assert.Equal(NavigationPathStatus.Unreachable, agent.pathStatus);
        string warning = Assert.Single(run.Log.Warnings);
        Assert.Contains("Agent (NavigationAgent): no walk reaches (0, 0, 4)", warning);

        agent.destination = new Vector3(3, 0, -6);   // a reachable one clears the warning state
        Assert.Equal(NavigationPathStatus.Complete, agent.pathStatus);
        agent.destination = new Vector3(0, 0, 4);
        // One warning from the two identical requests above and one from this request, which
        // counts as new because a reachable destination came between.
        Assert.Equal(2, run.Log.Warnings.Count);
    }

    [Fact]
    public void Stop_drops_the_path_and_the_agent_stands()
    {
        using var run = NavigationLevel.Start();
        run.Bake();
        NavigationAgent agent = run.Agent(new Vector3(-5, 0, 0));
        agent.destination = new Vector3(5, 0, 0);
        run.Step(20);

        agent.Stop();
        Vector3 stood = agent.Transform.Position;
        run.Step(30);

        Assert.Equal(stood, agent.Transform.Position);
        Assert.False(agent.hasPath);
        Assert.Equal(0f, agent.remainingDistance);
        // Stop clears the path and the remaining distance but keeps the destination that was asked
        // for.
        Assert.Equal(new Vector3(5, 0, 0), agent.destination);
        Assert.InRange(stood.X, -4.2f, -3.8f);   // 20 frames at 3 m/s
    }

    /// <summary>
    /// The floor ends at x = 10, so 40 is off the grid. Warp then returns false but still moves the
    /// agent, and the steps that follow must not pull it back.
    /// </summary>
    [Theory]
    [InlineData(3f, 0f, 3f, true)]
    [InlineData(40f, 0f, 0f, false)]
    public void Warp_moves_at_once_and_drops_the_path(float x, float y, float z, bool onGrid)
    {
        using var run = NavigationLevel.Start();
        run.Bake();
        NavigationAgent agent = run.Agent(new Vector3(-5, 0, 0));
        agent.destination = new Vector3(5, 0, -5);
        var to = new Vector3(x, y, z);

        Assert.Equal(onGrid, agent.Warp(to));
        Assert.Equal(to, agent.Transform.Position);
        Assert.False(agent.hasPath);
        run.Step(10);
        Assert.Equal(to, agent.Transform.Position);

        if (!onGrid) return;
        agent.destination = new Vector3(3, 0, -3);   // plans from where it was put
        run.Step(10);
        // Ten frames at 3 m/s are 0.5 m, from z = 3 to 2.5. X staying at 3 shows that the plan
        // began at the warped position.
        Assert.InRange(agent.Transform.Position.Z, 2.4f, 2.6f);
        Assert.Equal(3f, agent.Transform.Position.X, 3);
    }

    [Fact]
    public void Moving_the_entity_by_hand_plans_again_from_there()
    {
        using var run = NavigationLevel.Start();
        run.Box("Wall", new Vector3(0, 1, 2), new Vector3(20, 2, 0.5f));
        run.Bake();
        NavigationAgent agent = run.Agent(new Vector3(-5, 0, 0));
        agent.destination = new Vector3(5, 0, 0);
        run.Step(10);

        // Set on the transform, not through Warp, so the agent has to notice by itself that it is
        // no longer where its path left it.
        agent.Transform.Position = new Vector3(0, 0, 6);   // a respawn across the wall: no walk from here
        run.Step(30);

        Assert.Equal(new Vector3(0, 0, 6), agent.Transform.Position);
        Assert.Equal(NavigationPathStatus.Unreachable, agent.pathStatus);
    }

    [Fact]
    public void An_agent_turns_at_its_angular_speed()
    {
        using var run = NavigationLevel.Start();
        run.Bake();
        // Slow enough that 80 frames cover about 0.67 m of the 5 m, so the agent is still walking
        // while the whole turn is measured.
        NavigationAgent agent = run.Agent(new Vector3(0, 0, 0), speed: 0.5f, angularSpeed: 90f);
        agent.destination = new Vector3(5, 0, 0);   // a quarter turn from facing +z

        var turned = new List<float>();
        for (int i = 0; i < 80; i++)
        {
            run.Step();
            turned.Add(VectorMath.Angle(Vector3.UnitZ, agent.Transform.Forward));
        }

        Assert.Equal(1.5f, turned[0], 2);     // 90°/s at 60 frames a second
        Assert.Equal(45f, turned[29], 1);
        Assert.Equal(90f, turned[59], 1);
        Assert.Equal(90f, turned[79], 1);     // and no further
        Assert.Equal(0f, agent.Transform.Forward.Y, 4);
    }

    [Fact]
    public void An_agent_keeps_to_a_sloped_floor()
    {
        using var run = NavigationLevel.Start();
        float a = 20f * MathF.PI / 180f;
        var normal = new Vector3(-MathF.Sin(a), MathF.Cos(a), 0);
        // The ramp's foot is at x = 1 and its surface is 6 m long, so its middle lies 3 m up the
        // slope, at about (3.82, 1.03, 0).
        Vector3 mid = new(1 + 3 * MathF.Cos(a), 3 * MathF.Sin(a), 0);
        // The box is centred half its thickness below the surface, along the normal, so that its
        // top face passes through mid.
        run.Box("Ramp", mid - normal * 0.25f, new Vector3(6, 0.5f, 6), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a));
        run.Bake();
        NavigationAgent agent = run.Agent(new Vector3(-3, 0, 0.2f), speed: 2f);
        agent.baseOffset = 1f;
        // The agent was spawned with y = 0, before the offset was set; with an offset of 1 its
        // transform belongs 1 m above the floor.
        agent.Warp(new Vector3(-3, 1, 0.2f));
        agent.destination = mid;

        float highest = 0f;
        for (int frame = 0; frame < 400 && agent.hasPath; frame++)
        {
            run.Step();
            Vector3 p = agent.Transform.Position;
            // Flat up to x = 1, then rising by tan 20°, about 0.36 m for each metre of x.
            float floor = MathF.Max(0f, (p.X - 1f) * MathF.Tan(a));
            Assert.True(MathF.Abs(p.Y - 1f - floor) < 0.03f, $"frame {frame}: {p.Y - 1f:0.000} m up where the floor is at {floor:0.000} m");
            highest = MathF.Max(highest, p.Y - 1f);
        }
        Assert.False(agent.hasPath);
        // Without this, an agent that gave up on the flat part would pass the height check in the
        // loop.
        Assert.Equal(mid.Y, highest, 1);
    }

    [Fact]
    public void A_scene_with_navigation_settings_bakes_on_load_and_pending_destinations_then_plan()
    {
        using var run = new HeadlessRun(NavigationLevel.Dt);
        NavigationWorld nav = run.Navigation;
        NavigationAgent? agent = null;
        run.Engine.Scenes.Register("Walk", scene =>
        {
            run.Engine.Scenes.Settings.Navigation = new NavigationSettings { CellSize = 0.25f };
            run.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
            agent = run.Agent(new Vector3(-3, 0, 0));
            agent.destination = new Vector3(3, 0, 0);   // before the grid exists
            Assert.True(agent.pathPending);
        });
        run.Engine.Scenes.Register("Bare", scene => run.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10)));

        Assert.True(run.Engine.Scenes.LoadNow("Walk"));
        // A 10 m floor at 0.25 m a cell gives 40 cells a side. The settings were assigned before
        // the floor was added, so the bake has to wait until the scene callback is done.
        Assert.Equal(40 * 40, nav.Grid!.CellCount);
        run.Step();
        Assert.False(agent!.pathPending);
        Assert.True(agent.hasPath);

        run.Engine.Scenes.LoadNow("Bare");
        Assert.Null(nav.Grid);
    }
}
