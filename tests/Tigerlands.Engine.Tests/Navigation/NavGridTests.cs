/*
 * Tests what a baked navigation grid answers: which ground is walkable, which points are
 * connected, and what paths, rays, nearest points and random points come out. Cases bake a small
 * world from a height function and obstacles, then compare the answers with distances worked out
 * by hand from the obstacle sizes plus the agent radius. A second class asks the same kind of
 * questions through the static Nav calls, which need a host whose active scene has a grid. The
 * last class builds random worlds and holds each path against a plain Dijkstra search over the
 * same cells.
 */
using System.Numerics;
using Tigerlands.Engine.Navigation;

namespace Tigerlands.Engine.Tests.Navigation;

public class NavGridTests
{
    static NavBakeSettings Area(float size = 40) => NavBakeSettings.Square(size) with { AgentRadius = 0.5f };

    /// <summary>
    /// Level ground at height 0 covering -20 to 20 on both axes. With the agent radius of 0.5, an
    /// obstacle's blocked area reaches 0.5 beyond its sides, and the expected numbers below count
    /// on that.
    /// </summary>
    static NavGrid Flat(params NavObstacle[] obstacles) => NavGrid.Bake(HeightFieldGeometry.Flat(0, obstacles), Area());

    /// <summary>Walks the path in small steps, independently of the grid's own line test.</summary>
    static void AssertWalkable(NavGrid grid, NavPath path)
    {
        // With fewer than two corners the loop checks nothing, so callers assert the path's status
        // first.
        var c = path.Corners;
        for (int i = 1; i < c.Length; i++)
        {
            float len = Vector3.Distance(c[i - 1], c[i]);
            // Truncating gives steps of 0.05 or a little more, and under 0.1 on the shortest legs.
            // The floor of 1 keeps a leg of zero length from dividing by zero.
            int n = Math.Max(1, (int)(len / 0.05f));
            for (int k = 0; k <= n; k++)
            {
                var p = Vector3.Lerp(c[i - 1], c[i], k / (float)n);
                Assert.True(grid.IsWalkable(p), $"path point {p} (leg {i}) is not walkable");
            }
        }
    }

    /// <summary>
    /// Each row holds a name, the walls and the shortest and longest length allowed. The lower
    /// bound catches a path cutting through a wall, the upper one a needless detour. The gap runs
    /// from x = -1.5 to 1.5 and still leaves 2 units after widening, so the way is nearly the
    /// straight 10.01.
    /// </summary>
    public static TheoryData<string, NavObstacle[], float, float> Walls => new()
    {
        // A wall from x = -10 to 10 across the way: around one end, so at least 2 * sqrt(10.5^2 + 5^2).
        { "solid wall", [NavObstacle.Box(new Vector3(0, 1, 0), new Vector3(10, 1, 0.25f))], 23.2f, 25.5f },
        // The same wall with a 3-unit gap just off the middle: through the gap.
        { "wall with gap", [NavObstacle.Box(new Vector3(-6.5f, 1, 0), new Vector3(5, 1, 0.25f)), NavObstacle.Box(new Vector3(6.5f, 1, 0), new Vector3(5, 1, 0.25f))], 10f, 10.6f },
        // A turned wall and a pillar in front of the goal.
        { "turned wall and pillar", [NavObstacle.YawedBox(new Vector3(0, 1, 0), new Vector3(8, 1, 0.25f), 30), NavObstacle.Cylinder(new Vector3(0, 1, 3.5f), 0.6f, 1)], 11f, 22f },
    };

    [Theory]
    [MemberData(nameof(Walls))]
    public void Path_goes_around_walls_and_stays_on_walkable_ground(string name, NavObstacle[] walls, float minLength, float maxLength)
    {
        var grid = Flat(walls);
        var path = new NavPath();
        var from = new Vector3(0.2f, 0, -5);
        var to = new Vector3(-0.3f, 0, 5);
        // Fails only when the straight line is clear in a case other than the gap, since there the
        // walls would test nothing.
        Assert.False(grid.IsVisible(from, to) && name != "wall with gap", "the fixture must block the straight line");
        Assert.Equal(NavPathStatus.Complete, grid.FindPath(from, to, path));
        Assert.Equal(from.X, path[0].X, 3);
        Assert.Equal(to.Z, path.End.Z, 3);
        AssertWalkable(grid, path);
        Assert.InRange(path.Length, minLength, maxLength);
    }

    [Fact]
    public void An_enclosed_cell_cannot_be_reached_and_the_path_ends_outside_the_enclosure()
    {
        // A closed pen of four walls around (10, 10).
        var grid = Flat(
            NavObstacle.Box(new Vector3(10, 1, 7), new Vector3(3.25f, 1, 0.25f)),
            NavObstacle.Box(new Vector3(10, 1, 13), new Vector3(3.25f, 1, 0.25f)),
            NavObstacle.Box(new Vector3(7, 1, 10), new Vector3(0.25f, 1, 3.25f)),
            NavObstacle.Box(new Vector3(13, 1, 10), new Vector3(0.25f, 1, 3.25f)));
        // The middle of the pen is walkable in itself, so what fails below is the connection and
        // not the cell.
        var inside = new Vector3(10, 0, 10);
        var outside = new Vector3(-10, 0, -10);
        Assert.True(grid.IsWalkable(inside));
        Assert.False(grid.AreConnected(outside, inside));
        var path = new NavPath();
        Assert.Equal(NavPathStatus.Partial, grid.FindPath(outside, inside, path));
        AssertWalkable(grid, path);
        // The larger of the two axis distances measures how far out a point lies from a square
        // pen. Walls centred 3 out, 0.25 thick to each side and widened by 0.5, block from 2.25 to
        // 3.75, so above 3.5 is outside and below 3 is inside.
        var end = path.End;
        // The end is the reachable point nearest the pen: just outside a wall, not inside.
        Assert.True(MathF.Max(MathF.Abs(end.X - 10), MathF.Abs(end.Z - 10)) > 3.5f, $"path ended at {end}");
        // The middle of a side lies about 3.75 from the centre but a corner about 5.3, so stopping
        // at a corner would fail.
        Assert.True(Vector3.Distance(end, inside) < 5f, $"path ended at {end}, far from the pen");
        // From inside, the way out is just as closed.
        Assert.Equal(NavPathStatus.Partial, grid.FindPath(inside, outside, path));
        Assert.True(MathF.Max(MathF.Abs(path.End.X - 10), MathF.Abs(path.End.Z - 10)) < 3f);
    }

    /// <summary>
    /// Each row holds the query, the distance allowed, whether a point is found and how far away it
    /// should be. For z = 5.2 the widened block ends at 5 + 1 + 0.5 = 6.5, which is 1.3 away.
    /// </summary>
    public static TheoryData<Vector3, float, bool, float> NearestCases => new()
    {
        // Already walkable: the point itself.
        { new Vector3(-5, 3, -5), 2, true, 0f },
        // In the middle of a 2 x 2 block widened by 0.5: the border lies 1.5 away.
        { new Vector3(5, 0, 5.2f), 3, true, 1.3f },
        // Not far enough allowed.
        { new Vector3(5, 0, 5.2f), 1, false, 0f },
        // Off the grid (it covers -20..20): back onto the edge.
        { new Vector3(25, 0, 0), 6, true, 5f },
    };

    [Theory]
    [MemberData(nameof(NearestCases))]
    public void Nearest_walkable_point(Vector3 query, float maxDistance, bool found, float expectedDistance)
    {
        var grid = Flat(NavObstacle.Box(new Vector3(5, 1, 5), new Vector3(1, 1, 1)));
        Assert.Equal(found, grid.FindNearestWalkable(query, maxDistance, out var p));
        if (!found) return;
        Assert.True(grid.IsWalkable(p));
        // The first query floats 3 above the ground, so the answer must be brought down to it; the
        // distance below therefore leaves height out.
        Assert.Equal(0f, p.Y, 4);
        float flat = MathF.Sqrt((p.X - query.X) * (p.X - query.X) + (p.Z - query.Z) * (p.Z - query.Z));
        // A nearer point would lie inside the widened block or off the grid, so there is hardly
        // any slack below, while 0.3 is allowed above.
        Assert.InRange(flat, expectedDistance - 0.01f, expectedDistance + 0.3f);
    }

    [Theory]
    [InlineData(0, 0, 5)]
    [InlineData(5, 5, 2)]      // centred in an obstacle whose widened edge lies at 1.5
    [InlineData(-18, 18, 6)]   // partly off the grid
    [InlineData(0, 0, 100)]    // larger than the grid
    public void Random_points_are_always_walkable_and_inside_the_sphere(float cx, float cz, float radius)
    {
        var grid = Flat(
            NavObstacle.Box(new Vector3(5, 1, 5), new Vector3(1, 1, 1)),
            NavObstacle.Box(new Vector3(0, 1, 2), new Vector3(4, 1, 0.3f)),
            NavObstacle.Cylinder(new Vector3(-1, 1, -1), 1, 1));
        // The fixed seed makes a failing draw come back on the next run.
        var rng = new Random(3);
        var center = new Vector3(cx, 0, cz);
        int distinct = 0;
        Vector3 last = default;
        for (int i = 0; i < 300; i++)
        {
            // Every draw has to succeed, even round (5, 5), where only the strips between the
            // widened edge at 1.5 and the radius of 2 are free.
            Assert.True(grid.TryRandomPoint(center, radius, rng, out var p));
            Assert.True(grid.IsWalkable(p), $"{p} is not walkable");
            Assert.True(MathF.Sqrt((p.X - cx) * (p.X - cx) + (p.Z - cz) * (p.Z - cz)) <= radius + 1e-3f, $"{p} lies outside the sphere");
            // Counts changes from the draw before, not distinct points over the whole run; that is
            // enough to catch a fallback that keeps giving one point.
            if (p != last) distinct++;
            last = p;
        }
        Assert.True(distinct > 250, "the points should be spread, not one point again and again");
    }

    [Fact]
    public void Random_point_fails_where_nothing_is_walkable()
    {
        // The block covers 6 units each way before widening, so the sphere of radius 2 lies wholly
        // within it, and the call must fail rather than give a point from outside the sphere.
        var grid = Flat(NavObstacle.Box(new Vector3(0, 1, 0), new Vector3(6, 1, 6)));
        Assert.False(grid.TryRandomPoint(Vector3.Zero, 2, new Random(1), out _));
    }

    [Theory]
    // Ramp slope, slope limit, walkable?
    [InlineData(20, 45, true)]
    [InlineData(40, 45, true)]
    [InlineData(50, 45, false)]
    [InlineData(30, 25, false)]
    public void Slopes_steeper_than_the_limit_are_not_walkable(float slopeDeg, float maxSlope, bool walkable)
    {
        // The tangent turns the angle into rise per unit of x: at 40 degrees it is about 0.84, so
        // the ramp stands about 6.7 high at x = 8.
        float k = MathF.Tan(slopeDeg * MathUtil.Deg2Rad);
        var geo = new HeightFieldGeometry((x, _) => x > 0 ? x * k : 0);
        var grid = NavGrid.Bake(geo, Area() with { MaxSlopeDegrees = maxSlope });
        var onRamp = new Vector3(8, 0, 0);
        Assert.Equal(walkable, grid.IsWalkable(onRamp));
        // A walkable ramp must also join the flat ground across the fold at x = 0, while one too
        // steep must be cut off from it.
        Assert.Equal(walkable, grid.AreConnected(new Vector3(-8, 0, 0), onRamp));
        if (walkable) Assert.Equal(8 * k, grid.SampleHeight(8, 0), 2);
    }

    [Theory]
    // Step height, step limit, can it be climbed?
    [InlineData(0.2f, 0.4f, true)]
    [InlineData(0.35f, 0.4f, true)]
    [InlineData(0.6f, 0.4f, false)]
    [InlineData(0.6f, 0.8f, true)]
    [InlineData(3f, 0.4f, false)]
    public void Steps_higher_than_the_limit_split_the_ground(float step, float maxStep, bool climbable)
    {
        // A terrace: everything beyond x = 0.1 is raised by the step.
        var geo = new HeightFieldGeometry((x, _) => x > 0.1f ? step : 0);
        var grid = NavGrid.Bake(geo, Area() with { MaxStepHeight = maxStep });
        var low = new Vector3(-5, 0, 3);
        var high = new Vector3(5, step, -3);
        // Both levels are walkable whatever the step, so only the link between them depends on the
        // limit.
        Assert.True(grid.IsWalkable(low) && grid.IsWalkable(high));
        Assert.Equal(climbable, grid.AreConnected(low, high));
        var path = new NavPath();
        Assert.Equal(climbable ? NavPathStatus.Complete : NavPathStatus.Partial, grid.FindPath(low, high, path));
        // A path that cannot climb ends on the lower level, at height 0, instead of jumping up to
        // the goal.
        Assert.Equal(climbable ? step : 0, path.End.Y, 3);
    }

    [Fact]
    public void Low_obstacles_are_stepped_over_and_high_ones_walked_under()
    {
        var grid = Flat(
            NavObstacle.Box(new Vector3(-5, 0.1f, 0), new Vector3(1, 0.1f, 1)),   // a kerb below the step height
            NavObstacle.Box(new Vector3(5, 4, 0), new Vector3(1, 0.5f, 1)),       // a beam above the agent's head
            NavObstacle.Box(new Vector3(0, 1, 5), new Vector3(1, 1, 1)),          // a crate in the way
            new NavObstacle { Shape = NavObstacleShape.Box, Center = new Vector3(0, 1, -5), HalfExtents = Vector3.One },  // rotation left unset
            NavObstacle.Box(new Vector3(10, 1, 0), new Vector3(2, 0.1f, 0.5f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4))); // a plank leaning up to the right
        // The kerb's top is at 0.2, low enough to step on, and the beam's underside is at 3.5,
        // high enough to pass below.
        Assert.True(grid.IsWalkable(new Vector3(-5, 0, 0)));
        Assert.True(grid.IsWalkable(new Vector3(5, 0, 0)));
        Assert.False(grid.IsWalkable(new Vector3(0, 0, 5)));
        // The crate is widened by the agent radius.
        Assert.False(grid.IsWalkable(new Vector3(1.4f, 0, 5)));
        // The crate's half size of 1 plus the radius of 0.5 puts the edge at 1.5, between the two
        // points tried.
        Assert.True(grid.IsWalkable(new Vector3(1.6f, 0, 5)));
        // A box made without giving a rotation must block its ground like one made through Box.
        Assert.False(grid.IsWalkable(new Vector3(0, 0, -5)));
        // The leaning plank blocks under its middle (about 1 up, between knee and head) but not beside it.
        Assert.False(grid.IsWalkable(new Vector3(10, 0, 0)));
        Assert.True(grid.IsWalkable(new Vector3(10, 0, 1.6f)));
    }

    [Theory]
    [InlineData(500, 0, 20, 0)]
    [InlineData(-30, 200, -20, 20)]
    public void A_destination_far_off_the_grid_gives_a_partial_path_to_the_nearest_edge(float x, float z, float edgeX, float edgeZ)
    {
        var grid = Flat();
        var path = new NavPath();
        Assert.Equal(NavPathStatus.Partial, grid.FindPath(new Vector3(0, 0, 0), new Vector3(x, 0, z), path));
        // With no decimals compared, the end only has to round to the edge, so it may stop a
        // little inside the border.
        Assert.Equal(edgeX, path.End.X, 0);
        Assert.Equal(edgeZ, path.End.Z, 0);
        // A start that is not a number gives no path at all. The same NavPath is passed again on
        // purpose: its earlier corners must be gone afterwards.
        Assert.Equal(NavPathStatus.None, grid.FindPath(new Vector3(float.NaN, 0, 0), new Vector3(x, 0, z), path));
        Assert.Equal(0, path.Count);
    }

    [Fact]
    public void Grid_ray_stops_at_the_first_blocked_cell()
    {
        var grid = Flat(NavObstacle.Box(new Vector3(0, 1, 0), new Vector3(10, 1, 0.25f)));
        // Raycast returns true when something blocks the way. The wall, widened to 0.75, is met
        // from the -Z side, so the hit lies just short of z = -0.75 and is itself still walkable.
        Assert.True(grid.Raycast(new Vector3(2, 0, -5), new Vector3(2, 0, 5), out var hit));
        Assert.InRange(hit.Z, -1.01f, -0.7f);
        Assert.Equal(2, hit.X, 3);
        Assert.True(grid.IsWalkable(hit));
        // On a clear line the result is false and hit holds the end point asked for.
        Assert.False(grid.Raycast(new Vector3(-15, 0, -5), new Vector3(15, 0, -5), out hit));
        Assert.Equal(15, hit.X, 3);
    }
    // One baked grid serves every host of the process (the world's is kept): searches from several threads
    // at once each get the path a search alone gets.
    [Fact]
    public async Task Searches_on_one_grid_from_several_threads_each_find_the_path_a_lone_search_finds()
    {
        var grid = Flat(NavObstacle.Box(new Vector3(0, 1, 0), new Vector3(10, 1, 0.25f)), NavObstacle.Cylinder(new Vector3(-5, 1, 8), 1.5f, 1));
        (Vector3 From, Vector3 To)[] trips = [(new(0, 0, -15), new(0, 0, 15)), (new(-15, 0, 0), new(15, 0, 12)), (new(12, 0, -12), new(-12, 0, 14))];
        // The paths to compare with are found one after another before any worker starts.
        var alone = trips.Select(t =>
        {
            var p = new NavPath();
            grid.FindPath(t.From, t.To, p);
            return p.Corners.ToArray();
        }).ToArray();
        // Each worker has its own NavPath and its own count, so the grid is the only thing they
        // share. Wrong paths are counted rather than asserted inside the tasks, and the counts are
        // checked once all have finished.
        var mismatches = await Task.WhenAll(Enumerable.Range(0, 6).Select(worker => Task.Run(() =>
        {
            int wrong = 0;
            var path = new NavPath();
            for (int i = 0; i < 300; i++)
            {
                // Starting each worker one trip further on makes different searches overlap.
                int k = (i + worker) % trips.Length;
                grid.FindPath(trips[k].From, trips[k].To, path);
                if (!path.Corners.ToArray().SequenceEqual(alone[k])) wrong++;
            }
            return wrong;
        })));
        Assert.All(mismatches, n => Assert.Equal(0, n));
    }
}

/// <summary>
/// The static Nav calls take no host or grid, so these results depend on the host made here and its
/// active scene.
/// </summary>
public class NavFacadeTests
{
    [Fact]
    public void Queries_use_the_active_scene_grid_and_fall_back_without_one()
    {
        using var host = new GameHost();
        var center = new Vector3(3, 0, 3);
        // Without a grid the Try form reports failure, while RandomPoint hands back the centre
        // unchanged.
        Assert.False(Nav.TryRandomPoint(center, 5, out _));
        Assert.Equal(center, Nav.RandomPoint(center, 5));
        NavigationSystem.Of(host).Bake(host.Scenes.Active, HeightFieldGeometry.Flat(2, [NavObstacle.Box(new Vector3(3, 3, 3), new Vector3(1, 1, 1))]), NavBakeSettings.Square(30));
        var grid = NavigationSystem.Of(host).ActiveGrid!;
        for (int i = 0; i < 50; i++)
        {
            var p = Nav.RandomPoint(center, 5);
            Assert.True(grid.IsWalkable(p));
            // The ground is at 2 while the centre asked for is at 0, so the points must take the
            // height of the grid.
            Assert.Equal(2, p.Y, 3);
        }
        Assert.True(Nav.TryNearestPoint(center, 3, out var near));
        Assert.True(grid.IsWalkable(near));
        Assert.True(Nav.Raycast(new Vector3(-5, 2, 3), new Vector3(10, 2, 3), out var hit));
        // The block's near face is at x = 2, and the ray stops short of it by the widening for the
        // agent.
        Assert.InRange(hit.X, 0.9f, 1.6f);
        var path = new NavPath();
        Assert.Equal(NavPathStatus.Complete, Nav.FindPath(new Vector3(-5, 2, 3), new Vector3(10, 2, 3), path));
        // The block stands on the straight line, so there must be at least one corner between
        // start and end.
        Assert.True(path.Count >= 3);
    }
}

/// <summary>
/// An independent search keeps errors in the grid's own search from being judged by the same code.
/// </summary>
public class NavSearchAgainstReferenceTests
{
    /// <summary>Plain Dijkstra over the walkable cells with the same moves (no cutting past a blocked corner), in cell units.</summary>
    static float[] Reference(NavGrid g, int sx, int sz)
    {
        int w = g.Width, d = g.Depth;
        var dist = new float[w * d];
        Array.Fill(dist, float.PositiveInfinity);
        var queue = new PriorityQueue<int, float>();
        dist[sz * w + sx] = 0;
        queue.Enqueue(sz * w + sx, 0);
        while (queue.TryDequeue(out int c, out float dc))
        {
            // A cell is queued again whenever a shorter way to it turns up, so older entries with
            // a larger distance are still waiting and are skipped here.
            if (dc > dist[c]) continue;
            int cx = c % w, cz = c / w;
            for (int dz = -1; dz <= 1; dz++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    if (dx == 0 && dz == 0) continue;
                    int nx = cx + dx, nz = cz + dz;
                    // nx and nz can be -1 or one past the last cell, so this must answer false off
                    // the grid before dist is indexed.
                    if (!g.IsWalkableCell(nx, nz)) continue;
                    // A diagonal step needs both cells beside it free; otherwise the reference
                    // would slip past corners the grid refuses and come out shorter.
                    if (dx != 0 && dz != 0 && (!g.IsWalkableCell(cx + dx, cz) || !g.IsWalkableCell(cx, cz + dz))) continue;
                    float nd = dc + (dx != 0 && dz != 0 ? MathF.Sqrt(2) : 1);
                    if (nd < dist[nz * w + nx])
                    {
                        dist[nz * w + nx] = nd;
                        queue.Enqueue(nz * w + nx, nd);
                    }
                }
        }
        return dist;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Paths_exist_exactly_when_a_reference_search_finds_one_and_are_no_longer(int seed)
    {
        var rng = new Random(seed);
        var obstacles = new List<NavObstacle>();
        for (int i = 0; i < 40; i++)
        {
            var c = new Vector3(rng.NextSingle() * 28 - 14, 1, rng.NextSingle() * 28 - 14);
            // Every third obstacle is a pillar, the others are boxes up to 4.3 by 1.3 in half
            // size, turned at random, so that some worlds may have closed pockets.
            obstacles.Add(i % 3 == 0
                ? NavObstacle.Cylinder(c, 0.3f + rng.NextSingle(), 1)
                : NavObstacle.YawedBox(c, new Vector3(0.3f + rng.NextSingle() * 4, 1, 0.3f + rng.NextSingle()), rng.NextSingle() * 180));
        }
        var grid = NavGrid.Bake(HeightFieldGeometry.Flat(0, obstacles), NavBakeSettings.Square(30));
        var path = new NavPath();
        int checkedPairs = 0;
        // Draws that land on a blocked cell are skipped, so up to 80 are made to get 30 usable
        // pairs.
        for (int k = 0; k < 80 && checkedPairs < 30; k++)
        {
            int sx = rng.Next(grid.Width), sz = rng.Next(grid.Depth), gx = rng.Next(grid.Width), gz = rng.Next(grid.Depth);
            if (!grid.IsWalkableCell(sx, sz) || !grid.IsWalkableCell(gx, gz)) continue;
            var from = grid.CellCenter(sx, sz);
            var to = grid.CellCenter(gx, gz);
            float reference = Reference(grid, sx, sz)[gz * grid.Width + gx];
            var status = grid.FindPath(from, to, path);
            checkedPairs++;
            // Both cells are walkable, so an infinite distance means separate pockets, where the
            // grid must give a partial path.
            if (float.IsPositiveInfinity(reference))
            {
                Assert.Equal(NavPathStatus.Partial, status);
                continue;
            }
            Assert.Equal(NavPathStatus.Complete, status);
            // Smoothing only shortens the shortest cell path; the straight line is the floor.
            Assert.InRange(path.Length, Vector3.Distance(from, to) - 1e-3f, reference * grid.CellSize + 1e-2f);
            var c = path.Corners;
            for (int i = 1; i < c.Length; i++)
                for (int s = 0; s <= 40; s++)
                {
                    var q = Vector3.Lerp(c[i - 1], c[i], s / 40f);
                    Assert.True(grid.IsWalkable(q), $"{q} on leg {c[i - 1]} -> {c[i]} (of {c.Length}) is not walkable");
                }
        }
        // Guards against a world so full that hardly any pair was compared.
        Assert.True(checkedPairs > 10);
    }

}
