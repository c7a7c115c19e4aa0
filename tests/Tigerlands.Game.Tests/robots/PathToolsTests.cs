/*
 * Checks the path helpers: the two Bezier.GetPoint forms, the DrawLine component and the
 * RandomPosition component. The curve over three vectors is tested by itself, while the others
 * need a RobotArena for their transforms and for time to pass. DrawLine clears its waypoints on
 * its first frame, so its test assigns the real ones after that.
 */
using System.Numerics;
using Tigerlands.Engine;

namespace Tigerlands.Game.Tests.Robots;

public class PathToolsTests
{
    public static TheoryData<float, Vector3> Straight => new()
    {
        { 0.5f, new Vector3(5, 0, 0) },
        { -1f, new Vector3(0, 0, 0) },
        { 2f, new Vector3(10, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(Straight))]
    public void The_three_point_curve_runs_straight_from_the_first_to_the_last(float t, Vector3 expected)
    {
        // The middle point lies far off the line, so any pull from it would show. A t outside 0 to
        // 1 is held to the ends: -1 gives the first point and 2 the last.
        var p = Bezier.GetPoint(Vector3.Zero, new Vector3(99, 99, 99), new Vector3(10, 0, 0), t);
        Assert.Equal(expected, p);
    }

    public static TheoryData<Vector3[], float, Vector3> Curves => new()
    {
        // the last three points make the curve; fewer than three give the zero point
        { [new(0, 0, 0), new(4, 0, 0)], 0.5f, Vector3.Zero },
        { [new(0, 0, 0), new(0, 4, 0), new(4, 4, 0)], 0.5f, new Vector3(1, 3, 0) },
        { [new(50, 50, 50), new(0, 0, 0), new(0, 4, 0), new(4, 4, 0)], 0.5f, new Vector3(1, 3, 0) },
        { [new(0, 0, 0), new(0, 4, 0), new(4, 4, 0)], 3f, new Vector3(4, 4, 0) },
    };

    [Theory]
    [MemberData(nameof(Curves))]
    public void The_list_curve_is_the_quadratic_of_its_last_three_points(Vector3[] points, float t, Vector3 expected)
    {
        // At t = 0.5 the weights are 1/4, 1/2 and 1/4: (0,4,0) gives (0,2,0) and (4,4,0) gives
        // (1,1,0), together (1,3,0).
        using var a = new RobotArena();
        var marks = RobotFactory.Waypoints(a.Scene, null, points);
        var p = Bezier.GetPoint(marks, t);
        Assert.True(Vector3.Distance(expected, p) < 1e-4f, $"{p}");
    }

    [Fact]
    public void The_line_tool_empties_its_list_when_it_starts_and_gives_points_in_its_own_space()
    {
        using var a = new RobotArena();
        var o = a.Scene.CreateObject("Line");
        o.Transform.Position = new Vector3(10, 0, 0);
        var line = o.AddComponent<DrawLine>();
        line.waypoints = [.. RobotFactory.Waypoints(a.Scene, null, new(1, 0, 0), new(2, 0, 0))];
        a.Frames(1);
        Assert.Empty(line.waypoints);
        line.waypoints = [.. RobotFactory.Waypoints(a.Scene, null, new(0, 0, 0), new(0, 4, 0), new(4, 4, 0))];
        // The curve's own point is (1,3,0); the line object's position of (10,0,0) moves it to
        // (11,3,0).
        Assert.True(Vector3.Distance(new Vector3(11, 3, 0), line.GetPoint(0.5f)) < 1e-4f);
    }

    [Fact]
    public void The_random_point_is_picked_each_second_from_the_first_within_the_radius_to_the_side()
    {
        using var a = new RobotArena();
        var o = a.Scene.CreateObject("Spot");
        o.Transform.Position = new Vector3(3, 2, 7);
        var spot = o.AddComponent<RandomPosition>();
        spot.radius = 4;
        // Still short of the first second, so no point has been picked yet.
        a.Seconds(0.9f);
        Assert.Equal(Vector3.Zero, spot.Point);
        var seen = new HashSet<float>();
        for (int i = 0; i < 5; i++)
        {
            a.Seconds(1f);
            Assert.Equal(2, spot.Point.Y);
            Assert.Equal(7, spot.Point.Z);
            // The object's X of 3 plus or minus the radius of 4; Y and Z stay the object's own.
            Assert.InRange(spot.Point.X, -1, 7);
            seen.Add(spot.Point.X);
        }
        // One repeat among the five picks is allowed for, since they are random.
        Assert.True(seen.Count >= 4, "a fresh point each second");
    }
}
