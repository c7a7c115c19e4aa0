/*
 * Checks that the places the layout hands out, such as spawn points, markers and the den, lie on
 * dry ground inside the world, and that its water volumes cover the river. One layout, built on
 * seed 1, is shared by the tests, which only read it. Places feeds the theory, so the layout is
 * built before the first case can run.
 */
using System.Numerics;
using Tigerlands.Game.Art;

namespace Tigerlands.Game.Tests.Art.World;

public class WorldLayoutTests
{
    static readonly WorldLayout Layout = new(new WorldTerrain(seed: 1));

    /// <summary>
    /// Each row pairs a label with a position; the label only tells in a failure message which
    /// place was wrong. Markers are labelled from 1, the other lists from 0.
    /// </summary>
    public static IEnumerable<object[]> Places()
    {
        foreach (var (p, i) in Layout.SpawnPoints.Select((p, i) => (p, i))) yield return [$"spawn {i}", p];
        foreach (var (p, i) in Layout.MissionMarkers.Select((p, i) => (p, i))) yield return [$"marker {i + 1}", p];
        foreach (var (p, i) in Layout.MeatSpots.Select((p, i) => (p, i))) yield return [$"meat {i}", p];
        yield return ["den", Layout.Den];
        yield return ["ford", Layout.RiverFord];
        yield return ["hill top", Layout.HillTop];
    }

    [Theory]
    [MemberData(nameof(Places))]
    public void Places_are_on_dry_ground_inside_the_world(string what, Vector3 p)
    {
        // The ground runs from -300 to 300, so this keeps each place at least 10 from the edge.
        Assert.InRange(p.X, -290, 290);
        Assert.InRange(p.Z, -290, 290);
        Assert.Equal(Layout.Terrain.HeightAt(p.X, p.Z), p.Y, 3);
        Assert.True(p.Y > Layout.Plan.WaterLevel + 0.3f, $"{what} is under water at {p}");
    }

    [Fact]
    public void There_are_nine_spawn_points_ten_markers_and_ten_levels_in_order()
    {
        Assert.Equal(9, Layout.SpawnPoints.Count);
        Assert.Equal(10, Layout.MissionMarkers.Count);
        Assert.Equal(Enumerable.Range(1, 10), Layout.Levels.Select(l => l.Level));
        Assert.Equal("Harvest", Layout.Level(3).Title);
    }

    [Fact]
    public void Water_volumes_cover_the_river_and_the_lake()
    {
        Assert.Contains(Layout.WaterVolumes, w => w.IsCylinder && w.Name == "Lake");
        var plan = Layout.Plan;
        // every river point inside the world lies in some volume (yawed box test)
        foreach (var p in plan.River.Points.Where(p => MathF.Abs(p.Y) < 280 && Vector2.Distance(p, plan.Lake.Center) > plan.Lake.Radius + 10))
        {
            bool inside = Layout.WaterVolumes.Any(w =>
            {
                if (w.IsCylinder) return Vector2.Distance(p, new Vector2(w.Center.X, w.Center.Z)) <= w.Size.X;
                // The box's length is Size.Z and its width Size.X, both halved because d is
                // measured from the centre. At yaw 0, along is (0, 1) and across (1, 0); at 90
                // degrees along turns to (1, 0). For the cylinder above, Size.X is compared as a
                // radius.
                float yaw = w.YawDegrees * MathF.PI / 180;
                var d = p - new Vector2(w.Center.X, w.Center.Z);
                var along = new Vector2(MathF.Sin(yaw), MathF.Cos(yaw));
                var across = new Vector2(along.Y, -along.X);
                return MathF.Abs(Vector2.Dot(d, along)) <= w.Size.Z / 2 && MathF.Abs(Vector2.Dot(d, across)) <= w.Size.X / 2;
            });
            Assert.True(inside, $"river point {p} has no water volume");
        }
    }
}
