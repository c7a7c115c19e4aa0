/*
 * Checks the generated ground: heights that repeat for a seed, a smooth surface, chunk meshes that
 * meet at their borders, ground tags, and the small map texture. The tests share one terrain of
 * seed 1 and only query it. Expected places come from the terrain's own plan, whose flat points
 * hold the world's X and Z in X and Y.
 */
using System.Numerics;
using Tigerlands.Game.Art;

namespace Tigerlands.Game.Tests.Art.World;

public class WorldTerrainTests
{
    static readonly WorldTerrain Terrain = new(seed: 1);

    [Fact]
    public void Heights_depend_only_on_the_seed()
    {
        var again = new WorldTerrain(seed: 1);
        var other = new WorldTerrain(seed: 2);
        // A fixed seed draws the same 200 points on every run, so a failure can be repeated.
        var rnd = new Random(4);
        int differs = 0;
        for (int i = 0; i < 200; i++)
        {
            float x = (float)(rnd.NextDouble() * 600 - 300), z = (float)(rnd.NextDouble() * 600 - 300);
            Assert.Equal(Terrain.HeightAt(x, z), again.HeightAt(x, z));
            // Two seeds may agree in places, so differences above 0.01 are counted and more than
            // half of the points must show one.
            if (MathF.Abs(Terrain.HeightAt(x, z) - other.HeightAt(x, z)) > 0.01f) differs++;
        }
        Assert.True(differs > 100, $"another seed changed only {differs} of 200 heights");
    }

    [Fact]
    public void Height_is_continuous_and_the_normal_points_up()
    {
        var rnd = new Random(5);
        for (int i = 0; i < 2000; i++)
        {
            float x = (float)(rnd.NextDouble() * 600 - 300), z = (float)(rnd.NextDouble() * 600 - 300);
            // A rise of 0.02 over a step of 0.001 is a slope of 20, so steep ground passes while a
            // break in the surface fails. The step is taken along X only.
            float step = MathF.Abs(Terrain.HeightAt(x + 0.001f, z) - Terrain.HeightAt(x, z));
            Assert.True(step < 0.02f, $"height jumps by {step} at ({x}, {z})");
            var n = Terrain.NormalAt(x, z);
            Assert.InRange(n.Length(), 0.999f, 1.001f);
            Assert.True(n.Y > 0);
        }
    }

    [Fact]
    public void Neighbouring_chunks_share_their_border_heights_and_follow_the_height_function()
    {
        var a = Terrain.BuildChunk(5, 7);
        var right = Terrain.BuildChunk(6, 7);
        // Chunk 5 ends where chunk 6 begins, six chunk sizes from the edge at -300.
        float border = -300 + 6 * WorldTerrain.ChunkSize;
        // Picks the vertices on the border and keys their heights by Z, rounded so that both
        // chunks give equal keys. Distinct drops repeated vertices; two different heights at one Z
        // would survive it and make ToDictionary throw, so a torn edge fails here as well.
        var edgeA = a.Mesh.Positions.Where(p => MathF.Abs(p.X - border) < 1e-3f).Select(p => (MathF.Round(p.Z, 3), p.Y)).Distinct().ToDictionary(t => t.Item1, t => t.Y);
        var edgeB = right.Mesh.Positions.Where(p => MathF.Abs(p.X - border) < 1e-3f).Select(p => (MathF.Round(p.Z, 3), p.Y)).Distinct().ToDictionary(t => t.Item1, t => t.Y);
        // A row of n quads has n + 1 vertices along its side.
        Assert.Equal(WorldTerrain.ChunkQuads + 1, edgeA.Count);
        Assert.Equal(edgeA.Keys.Order(), edgeB.Keys.Order());
        // The heights must be exactly equal, since even a small difference would open a crack
        // between the chunks.
        foreach (var (z, y) in edgeA) Assert.Equal(y, edgeB[z]);
        foreach (var p in a.Mesh.Positions.Take(300)) Assert.Equal(Terrain.HeightAt(p.X, p.Z), p.Y, 3);
        MeshChecks.AssertWellFormed(a.Mesh, "chunk");
        Assert.InRange(a.Mesh.TriangleCount, 500, 2500);
        // The far mesh may have at most an eighth of the triangles: a chunk of 2048 allows 256.
        Assert.True(a.FarMesh.TriangleCount * 8 <= a.Mesh.TriangleCount);
    }

    [Fact]
    public void Ground_tags_follow_the_plan()
    {
        var plan = Terrain.Plan;
        var highway = plan.Highway.Points[plan.Highway.Points.Count / 2];
        var street = plan.VillageRoad.Points[plan.VillageRoad.Points.Count / 4];
        Assert.Equal("Road", Terrain.GroundTagAt(highway.X, highway.Y));
        Assert.Equal("Street", Terrain.GroundTagAt(street.X, street.Y));
        Assert.Equal("Water", Terrain.GroundTagAt(plan.Lake.Center.X, plan.Lake.Center.Y));
        Assert.Equal("Tarren", Terrain.GroundTagAt(plan.RockyHills.Center.X, plan.RockyHills.Center.Y));
        Assert.Equal("Grass", Terrain.GroundTagAt(-60, -60));
        // The tags alone would not show whether the ground is really dug out: the lake bed must
        // lie more than 1 below the water level, the river bed only somewhere below it.
        Assert.True(Terrain.HeightAt(plan.Lake.Center.X, plan.Lake.Center.Y) < plan.WaterLevel - 1);
        var river = plan.River.Points[plan.River.Points.Count / 2];
        Assert.True(Terrain.HeightAt(river.X, river.Y) < plan.WaterLevel);
    }

    [Fact]
    public void Map_texture_shows_the_lake_blue_and_the_highway_grey_where_they_are()
    {
        // The texture spans 600 units with 128 pixels, so the helper below turns -60 into 240 /
        // 600 * 128 = 51.2, cut to pixel 51.
        var map = Terrain.MapTexture(128);
        (int x, int y) Pixel(System.Numerics.Vector2 p) => ((int)((p.X + 300) / 600 * 128), (int)((p.Y + 300) / 600 * 128));
        var (lx, ly) = Pixel(Terrain.Plan.Lake.Center);
        var lake = map.GetPixel(lx, ly);
        Assert.True(lake.B > lake.R + 40 && lake.B > lake.G, $"lake pixel {lake.R},{lake.G},{lake.B}");
        var (hx, hy) = Pixel(Terrain.Plan.Highway.Points[Terrain.Plan.Highway.Points.Count / 2]);
        var road = map.GetPixel(hx, hy);
        Assert.True(Math.Abs(road.R - road.G) < 20 && road.G < 120, $"highway pixel {road.R},{road.G},{road.B}");
        var grass = map.GetPixel(Pixel(new System.Numerics.Vector2(-60, -60)).Item1, Pixel(new System.Numerics.Vector2(-60, -60)).Item2);
        Assert.True(grass.G > grass.R && grass.G > grass.B, $"meadow pixel {grass.R},{grass.G},{grass.B}");
    }
}
