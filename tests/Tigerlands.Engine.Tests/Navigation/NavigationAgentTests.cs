/*
 * Tests agents that walk a baked grid: arriving, braking, being held, turning, warping and keeping
 * apart. Each test places agents with Agent, gives them a destination, and steps the host frame by
 * frame, because a path is searched for during a step and not within SetDestination. Maze and
 * FramesToPath serve the tests of long searches, which limit the cells or paths handled per frame
 * and count the frames until the path is there. Tests that need other ground or no grid make a
 * host of their own.
 */
using System.Numerics;
using Tigerlands.Engine.Navigation;

namespace Tigerlands.Engine.Tests.Navigation;

/// <summary>
/// xUnit makes a new instance for each test case and disposes it afterwards, so no agent, limit or
/// grid set on the host here carries over to the next case.
/// </summary>
public class NavigationAgentTests : IDisposable
{
    const float Dt = 1f / 60f;
    readonly GameHost host = new();
    readonly NavigationSystem nav;
    readonly NavGrid grid;

    public NavigationAgentTests()
    {
        nav = NavigationSystem.Of(host);
        // With no practical limit on cells, a search here finishes in the frame that takes it up;
        // tests about spreading set their own limits.
        nav.PathBudgetCells = int.MaxValue;
        // Open ground with a wall from x = -10 to 10 at z = 0.
        grid = nav.Bake(host.Scenes.Active, HeightFieldGeometry.Flat(0, [NavObstacle.Box(new Vector3(0, 1, 0), new Vector3(10, 1, 0.25f))]), NavBakeSettings.Square(60));
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The position is set before the component is added, because an agent is put on the grid as
    /// soon as it is enabled. The setup runs after that but before any frame.
    /// </summary>
    NavigationAgent Agent(Vector3 at, Action<NavigationAgent>? setup = null)
    {
        var o = new SceneObject("walker", host.Scenes.Active);
        o.Transform.Position = at;
        var a = o.AddComponent<NavigationAgent>();
        setup?.Invoke(a);
        return a;
    }

    /// <summary>
    /// Also true for an agent that was never sent anywhere, was reset or was disabled, so it means
    /// arrival only after a destination has been accepted.
    /// </summary>
    bool Arrived(NavigationAgent a) => !a.PathPending && !a.HasPath;

    [Theory]
    [InlineData(0f, true)]
    [InlineData(0f, false)]
    [InlineData(1.5f, true)]
    [InlineData(4f, false)]
    public void Agent_arrives_within_its_stopping_distance_and_stands_still(float stopping, bool braking)
    {
        var a = Agent(new Vector3(-15, 0, -10), x => { x.StoppingDistance = stopping; x.AutoBraking = braking; });
        var goal = new Vector3(12, 0, 8);
        Assert.True(a.SetDestination(goal));
        // The request is only queued here; the search happens in a later step.
        Assert.True(a.PathPending);
        Assert.True(host.RunUntil(() => Arrived(a), 30, Dt), "the agent never arrived");
        float left = Vector3.Distance(a.Transform.Position, goal);
        // The bound holds both ways: the agent must neither stop short of its stopping distance
        // nor run on past it.
        Assert.InRange(left, stopping - 0.05f, stopping + 0.05f);
        Assert.InRange(a.RemainingDistance, stopping - 0.05f, stopping + 0.05f);
        Assert.Equal(Vector3.Zero, a.Velocity);
        var stood = a.Transform.Position;
        // Thirty more frames show that nothing pushes or corrects it afterwards; the comparison is
        // exact.
        host.StepFrames(30, Dt);
        Assert.Equal(stood, a.Transform.Position);
    }

    [Fact]
    public void An_agent_standing_still_leaves_its_object_unmoved_until_its_parent_moves()
    {
        var carrier = new SceneObject("carrier", host.Scenes.Active);
        var a = Agent(new Vector3(-15, 0, -10));
        // Passing true keeps the world position, so the agent stays where it was placed on the
        // grid.
        a.Transform.SetParent(carrier.Transform, true);
        Assert.True(a.SetDestination(new Vector3(-12, 0, -10)));
        Assert.True(host.RunUntil(() => Arrived(a), 30, Dt), "the agent never arrived");
        host.StepFrames(2, Dt);
        // Version shows whether the transform was written to at all, even with an equal position.
        // The two frames before let the arrival settle.
        int version = a.Transform.Version;
        host.StepFrames(30, Dt);
        Assert.Equal(version, a.Transform.Version);
        // The parent carries it off: the agent carries on from where it was taken, and stands there.
        var stood = a.Transform.Position;
        // The carrier starts at the origin, so the child is moved by exactly 3 along X, and both
        // its position and the agent's own NextPosition must follow.
        carrier.Transform.Position = new Vector3(3, 0, 0);
        host.StepFrames(2, Dt);
        Assert.Equal(stood.X + 3, a.Transform.Position.X, 3);
        Assert.Equal(stood.Z, a.Transform.Position.Z, 3);
        Assert.Equal(stood.X + 3, a.NextPosition.X, 3);
    }

    [Fact]
    public void Remaining_distance_shrinks_by_what_was_walked_along_the_path()
    {
        var a = Agent(new Vector3(0, 0, -6), x => x.AutoBraking = false);
        var goal = new Vector3(1, 0, 6);
        a.SetDestination(goal);
        // While pending: the straight distance.
        Assert.Equal(MathF.Sqrt(1 + 144), a.RemainingDistance, 3);
        host.Step(Dt);
        Assert.False(a.PathPending);
        Assert.True(a.HasPath);
        float total = 0;
        var c = a.PathCorners;
        for (int i = 1; i < c.Length; i++) total += Vector3.Distance(c[i - 1], c[i]);
        // The straight way is only about 12 long, but the end of the wall lies about 10 units to
        // the side, there and back.
        Assert.True(total > 20, "the wall makes the path long");
        // The first frame already moved a little: remaining + walked = path length.
        float walked = Vector3.Distance(c[0], a.Transform.Position);
        Assert.Equal(total, a.RemainingDistance + walked, 1);
        float previous = a.RemainingDistance;
        var last = a.Transform.Position;
        int frames = 0;
        // The cap ends the loop if the agent never arrives, and the last assertion then fails
        // instead of the test hanging.
        while (a.HasPath && frames++ < 2000)
        {
            host.Step(Dt);
            walked += Vector3.Distance(last, a.Transform.Position);
            last = a.Transform.Position;
            // The small allowance covers rounding only; any real growth means progress along the
            // path was lost.
            Assert.True(a.RemainingDistance <= previous + 1e-4f, "remaining distance went up");
            previous = a.RemainingDistance;
            Assert.Equal(total, a.RemainingDistance + walked, 1);
        }
        Assert.Equal(0, a.RemainingDistance, 3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Auto_braking_decides_whether_the_agent_slows_before_the_goal(bool braking)
    {
        // Stopping from speed 5 at 10 per second squared takes 25 / 20 = 1.25 units, so the way of
        // 20 leaves ample room to reach full speed first.
        var a = Agent(new Vector3(-10, 0, -10), x => { x.AutoBraking = braking; x.Speed = 5; x.Acceleration = 10; });
        a.SetDestination(new Vector3(10, 0, -10));
        float lastMovingSpeed = 0;
        // The condition also records the speed, because on arrival the velocity is already zero
        // and the last moving value would be lost.
        Assert.True(host.RunUntil(() =>
        {
            if (a.Velocity != Vector3.Zero) lastMovingSpeed = a.Velocity.Length();
            return Arrived(a);
        }, 20, Dt));
        if (braking) Assert.True(lastMovingSpeed < 1f, $"still at {lastMovingSpeed} just before the goal");
        else Assert.Equal(5f, lastMovingSpeed, 3);
        Assert.Equal(10, a.Transform.Position.X, 2);
    }

    [Fact]
    public void Disabled_agent_stops_where_it_is_and_takes_no_destination()
    {
        var a = Agent(new Vector3(-10, 0, -10));
        a.SetDestination(new Vector3(10, 0, -10));
        host.RunFor(1, Dt);
        Assert.True(a.HasPath);
        // Disabling drops the path and the velocity at once, with no slowing down, so the position
        // read next must already be final.
        a.Enabled = false;
        var stopped = a.Transform.Position;
        host.RunFor(1, Dt);
        Assert.Equal(stopped, a.Transform.Position);
        Assert.False(a.HasPath);
        Assert.Equal(Vector3.Zero, a.Velocity);
        Assert.False(a.SetDestination(new Vector3(0, 0, -15)));
        host.RunFor(0.5f, Dt);
        Assert.Equal(stopped, a.Transform.Position);
        // Enabled again it does nothing until told where to go.
        a.Enabled = true;
        host.RunFor(0.5f, Dt);
        Assert.Equal(stopped, a.Transform.Position);
        Assert.True(a.SetDestination(new Vector3(10, 0, -10)));
        Assert.True(host.RunUntil(() => Arrived(a), 20, Dt));
        Assert.Equal(10, a.Transform.Position.X, 2);
    }

    [Theory]
    [InlineData("stopped")]
    [InlineData("speed zero")]
    public void A_held_agent_keeps_its_path_and_carries_on_when_released(string hold)
    {
        // At 20 per second squared, a speed of 3.5 is gone in 0.175 seconds, within the quarter
        // second allowed below.
        var a = Agent(new Vector3(-10, 0, -10), x => x.Acceleration = 20);
        a.SetDestination(new Vector3(10, 0, -10));
        host.RunFor(1, Dt);
        if (hold == "stopped") a.IsStopped = true;
        else a.Speed = 0;
        // It slows at its acceleration (here within a quarter second), then holds still.
        host.RunFor(0.25f, Dt);
        var held = a.Transform.Position;
        float remaining = a.RemainingDistance;
        host.RunFor(1, Dt);
        Assert.Equal(held, a.Transform.Position);
        // Unlike a disabled agent, a held one keeps its path and its remaining distance, so no new
        // destination is needed on release.
        Assert.True(a.HasPath);
        Assert.Equal(remaining, a.RemainingDistance, 4);
        if (hold == "stopped") a.IsStopped = false;
        else a.Speed = 3.5f;
        Assert.True(host.RunUntil(() => Arrived(a), 20, Dt));
        Assert.Equal(10, a.Transform.Position.X, 2);
    }

    [Fact]
    public void Paths_of_many_agents_are_spread_over_frames()
    {
        // Three paths a frame for ten requests leaves 7, 4, 1 and then 0 waiting.
        nav.MaxPathsPerFrame = 3;
        var agents = Enumerable.Range(0, 10).Select(i => Agent(new Vector3(-20 + i * 2, 0, -10))).ToList();
        host.Step(Dt);
        // Each agent gets a goal straight across from its own start, 2 units from its neighbour's,
        // so they need not crowd at the end.
        foreach (var a in agents) a.SetDestination(new Vector3(-20 + agents.IndexOf(a) * 2, 0, 10));
        int[] pendingAfter = new int[4];
        for (int f = 0; f < 4; f++)
        {
            host.Step(Dt);
            pendingAfter[f] = agents.Count(a => a.PathPending);
        }
        Assert.Equal([7, 4, 1, 0], pendingAfter);
        // Those still waiting held still (they had no old path to follow).
        Assert.True(host.RunUntil(() => agents.All(Arrived), 40, Dt));
        foreach (var a in agents) Assert.Equal(10, a.Transform.Position.Z, 1);
    }

    /// <summary>Fences with gaps at alternating ends and posts between them: a search that winds to and fro.</summary>
    static NavGrid Maze(GameHost on)
    {
        // Even fences reach from x = -50 to 38 and odd ones from -38 to 50 on ground that ends at
        // 50, so the 12-unit gap changes sides each time and the way has to cross nearly the whole
        // width.
        var fences = new List<NavObstacle>();
        for (int i = 0; i < 9; i++)
            fences.Add(NavObstacle.Box(new Vector3(i % 2 == 0 ? -6 : 6, 1, -40 + i * 10), new Vector3(44, 1, 0.25f)));
        for (int x = -45; x <= 45; x += 4)
            for (int z = -43; z <= 43; z += 5)
                fences.Add(NavObstacle.Cylinder(new Vector3(x + (z % 2), 1, z + 0.5f), 0.2f, 1));
        return NavigationSystem.Of(on).Bake(on.Scenes.Active, HeightFieldGeometry.Flat(0, fences), NavBakeSettings.Square(100));
    }

    /// <summary>Frames until an agent of <paramref name="on"/> has its path over the maze, each after <paramref name="between"/>.</summary>
    static int FramesToPath(GameHost on, NavGrid maze, Action between, out Vector3[] corners)
    {
        var sys = NavigationSystem.Of(on);
        sys.SetGrid(on.Scenes.Active, maze);
        // Even with a budget of zero a search has to get on a little each frame, or the loop would
        // run to its cap and the agent would have no path.
        sys.PathBudgetCells = 0;
        var from = new Vector3(0, 0, -45);
        var o = new SceneObject("walker", on.Scenes.Active);
        o.Transform.Position = from;
        var a = o.AddComponent<NavigationAgent>();
        a.SetDestination(new Vector3(0, 0, 45));
        int frames = 0;
        while (a.PathPending && frames < 500)
        {
            on.Step(Dt);
            frames++;
            between();
            // The agent has no older path to follow, so it must not move before the search is
            // done.
            if (a.PathPending) Assert.Equal(from, o.Transform.Position);
        }
        Assert.True(a.HasPath);
        corners = a.PathCorners.ToArray();
        // Removed at once, so that a second run on the same host does not meet this walker at the
        // same starting point.
        SceneObject.DestroyImmediate(o);
        return frames;
    }

    /// <summary>
    /// What else searches the same grid while the measured search is paused between frames.
    /// </summary>
    public enum Meanwhile { Nothing, FindPathOnTheGrid, AnotherHostsAgent }

    [Theory]
    [InlineData(Meanwhile.Nothing)]
    [InlineData(Meanwhile.FindPathOnTheGrid)]
    [InlineData(Meanwhile.AnotherHostsAgent)]
    public void A_long_search_is_spread_over_frames_and_other_searches_on_its_grid_do_not_set_it_back(Meanwhile meanwhile)
    {
        // One grid for two hosts, as the world's is kept for the process.
        using var host2 = new GameHost();
        using var host3 = new GameHost();
        var maze = Maze(host2);
        var expected = new NavPath();
        // The same search done in one go gives the corners that the paused one must arrive at.
        Assert.Equal(NavPathStatus.Complete, maze.FindPath(new Vector3(0, 0, -45), new Vector3(0, 0, 45), expected));
        int alone = FramesToPath(host2, maze, () => { }, out var first);
        // At least 3 frames show that the search was really interrupted, and fewer than 500 that
        // the cap was not what ended it.
        Assert.InRange(alone, 3, 499);
        Assert.Equal(expected.Corners.ToArray(), first);

        NavigationAgent? other = null;
        if (meanwhile == Meanwhile.AnotherHostsAgent)
        {
            NavigationSystem.Of(host3).SetGrid(host3.Scenes.Active, maze);
            NavigationSystem.Of(host3).PathBudgetCells = 0;
            var o = new SceneObject("other walker", host3.Scenes.Active);
            o.Transform.Position = new Vector3(-30, 0, -45);
            other = o.AddComponent<NavigationAgent>();
        }
        int k = 0;
        // The action runs after each frame of host2, so the other search always comes between two
        // parts of the measured one.
        int disturbed = FramesToPath(host2, maze, () =>
        {
            k++;
            // The goal's z moves between 39 and 45, so these searches keep differing from the
            // measured one and from each other.
            if (meanwhile == Meanwhile.FindPathOnTheGrid) maze.FindPath(new Vector3(-30, 0, -45), new Vector3(30, 0, 45 - k % 7), new NavPath());
            else if (other != null)
            {
                // A long search of its own that pauses every frame, toward a goal that moves now and then.
                if (!other.PathPending) other.SetDestination(new Vector3(30, 0, 45 - k % 7));
                host3.Step(Dt);
            }
        }, out var second);
        // Equal frame counts show that no progress was lost or repeated, and equal corners that
        // the other searches did not mix into the result.
        Assert.Equal(alone, disturbed);
        Assert.Equal(first, second);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(7)]
    [InlineData(1)]
    public void A_frames_path_budget_is_counted_in_cells_so_a_long_search_takes_the_same_frames_on_any_machine(int frames)
    {
        using var host2 = new GameHost();
        var maze = Maze(host2);
        var from = new Vector3(0, 0, -45);
        var to = new Vector3(0, 0, 45);
        Assert.Equal(NavPathStatus.Complete, maze.FindPath(from, to, new NavPath()));
        // Read right after the whole search, since the value belongs to the latest search on the
        // grid.
        int cells = maze.LastSearchExpanded;
        // Rounding the budget up could finish a small search a frame early; with this many cells,
        // even 7 frames are all needed.
        Assert.True(cells > 7 * 16, $"only {cells} cells: the maze should need a long search");
        var sys = NavigationSystem.Of(host2);
        // Divides rounding up: 1000 cells over 3 frames give 334, so two frames cover 668 and the
        // third finishes.
        sys.PathBudgetCells = (cells + frames - 1) / frames;
        var o = new SceneObject("walker", host2.Scenes.Active);
        o.Transform.Position = from;
        var a = o.AddComponent<NavigationAgent>();
        a.SetDestination(to);
        // Checks every frame but the last; for a single frame the loop does not run, and the step
        // after it must do the whole search.
        for (int i = 1; i < frames; i++)
        {
            host2.Step(Dt);
            Assert.True(a.PathPending, $"done after {i} of {frames} frames");
        }
        host2.Step(Dt);
        Assert.False(a.PathPending);
        Assert.True(a.HasPath);
        // Pausing must not expand any cell twice, so the total matches the search done in one go.
        Assert.Equal(cells, maze.LastSearchExpanded);
    }

    [Fact]
    public void A_new_destination_keeps_the_agent_on_its_old_path_until_the_new_one_is_ready()
    {
        // One path a frame and three others asking first keep this agent's second request waiting.
        nav.MaxPathsPerFrame = 1;
        var blocker = Enumerable.Range(0, 3).Select(i => Agent(new Vector3(20, 0, -20 + i * 3))).ToList();
        var a = Agent(new Vector3(-10, 0, -10), x => x.AutoBraking = false);
        a.SetDestination(new Vector3(10, 0, -10));
        host.Step(Dt);
        host.Step(Dt);
        Assert.True(a.HasPath);
        // The order matters: the blockers must be in line before the new destination is set, or it
        // would be served in the next step.
        foreach (var b in blocker) b.SetDestination(b.Transform.Position + new Vector3(0, 0, 20));
        a.SetDestination(new Vector3(10, 0, -15));
        var before = a.Transform.Position;
        host.Step(Dt);
        Assert.True(a.PathPending);
        Assert.True(a.Transform.Position.X > before.X, "it should keep walking meanwhile");
        Assert.True(host.RunUntil(() => Arrived(a), 20, Dt));
        // In the end it stands at the second goal's z of -15 and not at the first one's -10.
        Assert.Equal(-15, a.Transform.Position.Z, 2);
    }

    [Fact]
    public void Agents_sent_to_one_spot_end_up_side_by_side()
    {
        var goal = new Vector3(0, 0, -15);
        var agents = Enumerable.Range(0, 4).Select(i => Agent(new Vector3(-6 + i * 4, 0, -8))).ToList();
        host.Step(Dt);
        foreach (var a in agents) a.SetDestination(goal);
        host.RunFor(8, Dt);
        // Compares each pair once. The agents cannot all stand on the goal, so they have to be
        // more than 0.9 apart yet within 2.5 of it.
        for (int i = 0; i < agents.Count; i++)
            for (int j = i + 1; j < agents.Count; j++)
            {
                float d = Vector3.Distance(agents[i].Transform.Position, agents[j].Transform.Position);
                Assert.True(d > 0.9f, $"agents {i} and {j} stand {d} apart");
            }
        foreach (var a in agents) Assert.True(Vector3.Distance(a.Transform.Position, goal) < 2.5f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Agent_turns_toward_its_way_at_its_angular_speed_when_asked(bool updateRotation)
    {
        var a = Agent(new Vector3(-10, 0, -10), x => { x.UpdateRotation = updateRotation; x.AngularSpeed = 90; });
        // Facing -Z; the way runs along +X, a quarter turn.
        a.SetDestination(new Vector3(10, 0, -10));
        host.Step(Dt);
        var turned = MathUtil.Angle(Quaternion.Identity, a.Transform.Rotation);
        // At 90 degrees a second, one frame of a sixtieth turns it by 1.5 degrees.
        Assert.Equal(updateRotation ? 90 * Dt : 0, turned, 1);
        // The quarter turn takes one second, so after another 1.5 the agent must face along its
        // way, or still along -Z when turning is off.
        host.RunFor(1.5f, Dt);
        var facing = a.Transform.Forward;
        if (updateRotation) Assert.True(facing.X > 0.99f, $"facing {facing}");
        else Assert.True(facing.Z < -0.99f, $"facing {facing}");
    }

    [Fact]
    public void Agent_keeps_to_the_ground_height()
    {
        var host2 = new GameHost();
        try
        {
            var nav2 = NavigationSystem.Of(host2);
            nav2.Bake(host2.Scenes.Active, new HeightFieldGeometry((x, z) => 0.1f * x + 2), NavBakeSettings.Square(40));
            var o = new SceneObject("walker", host2.Scenes.Active);
            // Placed far above the slope, whose height at x = -10 is 0.1 * -10 + 2 = 1.
            o.Transform.Position = new Vector3(-10, 50, 0);
            var a = o.AddComponent<NavigationAgent>();
            a.BaseOffset = 0.5f;
            // Put on the ground as soon as it is enabled.
            Assert.Equal(1f, o.Transform.Position.Y, 2);
            a.SetDestination(new Vector3(10, 0, 0));
            for (int i = 0; i < 420; i++)
            {
                host2.Step(Dt);
                var p = o.Transform.Position;
                // The ground's 0.1x + 2 plus the base offset of 0.5, checked in every frame and
                // not only at the goal.
                Assert.Equal(0.1f * p.X + 2.5f, p.Y, 2);
            }
            Assert.Equal(10, o.Transform.Position.X, 2);
        }
        finally
        {
            host2.Dispose();
        }
    }

    [Fact]
    public void Warp_and_reset_path()
    {
        var a = Agent(new Vector3(-10, 0, -10));
        a.SetDestination(new Vector3(10, 0, -10));
        host.RunFor(0.5f, Dt);
        // Warping into the wall lands beside it; the path is found again from there.
        Assert.True(a.Warp(new Vector3(0, 0, 0)));
        Assert.True(grid.IsWalkable(a.Transform.Position));
        // The wall reaches 0.25 from its middle line and is widened for the agent, so a point
        // beside it is at least 0.7 away.
        Assert.True(MathF.Abs(a.Transform.Position.Z) >= 0.7f);
        // The warp keeps the destination, so the agent still gets to x = 10 without being sent
        // again.
        Assert.True(host.RunUntil(() => Arrived(a), 20, Dt));
        Assert.Equal(10, a.Transform.Position.X, 2);
        a.SetDestination(new Vector3(-10, 0, -10));
        host.RunFor(0.5f, Dt);
        // Resetting stops the agent on the spot, without braking, and leaves it no distance to go.
        a.ResetPath();
        var at = a.Transform.Position;
        host.RunFor(0.5f, Dt);
        Assert.Equal(at, a.Transform.Position);
        Assert.False(a.HasPath);
        Assert.Equal(0, a.RemainingDistance, 3);
        // A warp fails when no walkable ground lies near enough to the point.
        Assert.False(a.Warp(new Vector3(500, 0, 500)));
    }

    [Fact]
    public void Agent_sent_into_an_enclosure_stops_at_the_nearest_reachable_point()
    {
        var host2 = new GameHost();
        try
        {
            var pen = new[]
            {
                NavObstacle.Box(new Vector3(0, 1, -3), new Vector3(3.25f, 1, 0.25f)),
                NavObstacle.Box(new Vector3(0, 1, 3), new Vector3(3.25f, 1, 0.25f)),
                NavObstacle.Box(new Vector3(-3, 1, 0), new Vector3(0.25f, 1, 3.25f)),
                NavObstacle.Box(new Vector3(3, 1, 0), new Vector3(0.25f, 1, 3.25f)),
            };
            NavigationSystem.Of(host2).Bake(host2.Scenes.Active, HeightFieldGeometry.Flat(0, pen), NavBakeSettings.Square(40));
            var o = new SceneObject("walker", host2.Scenes.Active);
            o.Transform.Position = new Vector3(-12, 0, 0);
            var a = o.AddComponent<NavigationAgent>();
            a.SetDestination(Vector3.Zero);
            Assert.True(host2.RunUntil(() => !a.PathPending && !a.HasPath, 20, Dt));
            Assert.Equal(NavPathStatus.Partial, a.PathStatus);
            // Beside the pen: widened walls keep it 3.75 or more from the middle.
            var p = o.Transform.Position;
            Assert.InRange(MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Z)), 3.7f, 4.5f);
            // The remaining distance is measured to the end of the partial path, so it reaches
            // zero although Destination is still the middle of the pen, 3.7 or more away.
            Assert.InRange(a.RemainingDistance, 0, 0.05f);
            Assert.InRange(Vector3.Distance(p, a.Destination), 3.7f, 4.6f);
        }
        finally
        {
            host2.Dispose();
        }
    }

    [Fact]
    public void An_agent_enabled_before_the_grid_was_baked_joins_when_sent_somewhere()
    {
        var host2 = new GameHost();
        try
        {
            var o = new SceneObject("early", host2.Scenes.Active);
            o.Transform.Position = new Vector3(-5, 3, 0);
            var a = o.AddComponent<NavigationAgent>();
            // Frames without a grid must pass without trouble and leave the agent able to join
            // later.
            host2.StepFrames(3, Dt);
            NavigationSystem.Of(host2).Bake(host2.Scenes.Active, HeightFieldGeometry.Flat(1), NavBakeSettings.Square(30));
            Assert.True(a.SetDestination(new Vector3(5, 0, 0)));
            Assert.True(host2.RunUntil(() => !a.PathPending && !a.HasPath, 10, Dt));
            // The agent ends exactly on the goal, at the ground's height of 1 rather than the 0
            // asked for or the 3 it started at.
            Assert.Equal(new Vector3(5, 1, 0), o.Transform.Position);
        }
        finally
        {
            host2.Dispose();
        }
    }

    [Fact]
    public void Without_a_grid_a_destination_is_refused_with_a_warning()
    {
        var host2 = new GameHost();
        try
        {
            var o = new SceneObject("walker", host2.Scenes.Active);
            var a = o.AddComponent<NavigationAgent>();
            Assert.False(a.SetDestination(new Vector3(3, 0, 3)));
            // Refusing is not silent: the log must hold a warning that names the missing grid.
            Assert.Contains(Log.Recent, e => e.Level == LogLevel.Warning && e.Message.Contains("no navigation grid"));
            host2.StepFrames(5, Dt);
            Assert.Equal(Vector3.Zero, o.Transform.Position);
        }
        finally
        {
            host2.Dispose();
        }
    }
}
