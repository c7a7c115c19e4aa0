/*
 * Checks scenery at three levels: single prototype meshes, the placed and merged world, and the
 * simplified far versions. The two tables hold functions rather than meshes, so each mesh is built
 * inside the test that uses it. The world test follows instances from the scenery batches into the
 * merged chunks by comparing triangle totals. The far tests compare size and average colour with
 * the near mesh, since one takes the other's place.
 */
using System.Numerics;
using Tigerlands.Engine;
using Tigerlands.Game.Art;

namespace Tigerlands.Game.Tests.Art.World;

public class SceneryMeshesTests
{
    /// <summary>
    /// The number in each row is the most triangles that the prototype may have.
    /// </summary>
    public static TheoryData<string, Func<Mesh>, int> Prototypes => new()
    {
        { "broadleaf", () => SceneryMeshes.BroadleafTree(2), 400 },
        { "pine", () => SceneryMeshes.Pine(1), 300 },
        { "bush", () => SceneryMeshes.Bush(0), 300 },
        { "rock", () => SceneryMeshes.Rock(3, 2f), 200 },
        { "grass tuft", () => SceneryMeshes.GrassTuft(1), 24 },
        { "flowers", () => SceneryMeshes.Flowers(2), 120 },
        { "crop", () => SceneryMeshes.Crop(0), 200 },
        { "house", () => SceneryMeshes.House(2), 400 },
        { "den", () => SceneryMeshes.Den(), 1200 }, // sits sunk into the hillside
        { "meat", () => PropArt.Meat(), 400 },
        { "marker", () => PropArt.MissionMarker(), 400 },
        { "showcase rock", () => PropArt.ShowcaseRock(), 400 },
    };

    [Theory]
    [MemberData(nameof(Prototypes))]
    public void Scenery_prototypes_are_well_formed_and_within_budget(string name, Func<Mesh> make, int maxTriangles)
    {
        var mesh = make();
        MeshChecks.AssertWellFormed(mesh, name);
        Assert.InRange(mesh.TriangleCount, 1, maxTriangles);
        // The base is at y = 0, and each kind may reach only so far under it. The den and the
        // rocks get deeper limits than the half unit allowed to the rest.
        Assert.True(mesh.Bounds.Min.Y > (name switch { "den" => -2.5f, "rock" => -1f, "showcase rock" => -2f, _ => -0.5f }), $"{name} reaches {mesh.Bounds.Min.Y} below its base");
    }

    [Fact]
    public void Scenery_is_placed_off_roads_and_water_and_merges_into_chunk_meshes()
    {
        var world = new WorldArt(new ArtLibrary());
        var plan = world.Terrain.Plan;
        foreach (var batch in world.Scenery.Batches.Where(b => b.Kind is "Tree" or "Rock" or "House"))
            foreach (var t in batch.Transforms)
            {
                // The translation sits in the matrix's fourth row. M41 is x and M43 is z, so p is
                // a point on the ground plane and height is left out.
                var p = new System.Numerics.Vector2(t.M41, t.M43);
                foreach (var road in plan.Roads) Assert.False(road.Contains(p), $"{batch.Mesh.Name} on {road.Name} at {p}");
                // The test uses the terrain height under the instance, not the instance's own
                // height; ground exactly at water level fails too.
                Assert.True(world.Terrain.HeightAt(p.X, p.Y) > plan.WaterLevel, $"{batch.Mesh.Name} in water at {p}");
            }
        var merged = WorldBuilder.MergeScenery(world);
        // Equal totals show that merging neither drops nor repeats triangles: ten trees of 300
        // must add 3000 to the chunks.
        Assert.Equal(world.Scenery.Batches.Sum(b => b.Transforms.Count * b.Mesh.TriangleCount), merged.Sum(m => m.Mesh.TriangleCount));
        Assert.All(merged, m => Assert.True(m.Mesh.Positions.Length <= WorldBuilder.MaxVertices));
        // every instance is in the far meshes too, from its far prototype where it has one
        Assert.Equal(world.Scenery.Batches.Sum(b => b.Transforms.Count * (b.FarMesh ?? b.Mesh).TriangleCount),
            merged.Sum(m => (m.FarMesh ?? m.Mesh).TriangleCount));
        // Chunks without a far mesh are skipped here; the sum above counted their near mesh
        // instead.
        Assert.All(merged.Where(m => m.FarMesh != null), m =>
        {
            // the far version stands where the near one does: same footprint within a crown's lumpiness
            Assert.True(Vector3.Distance(m.Mesh.Bounds.Center, m.FarMesh!.Bounds.Center) < 1.5f, m.Name);
            Assert.True(m.FarMesh.TriangleCount < m.Mesh.TriangleCount, m.Name);
        });
    }

    public static TheoryData<string, Func<bool, Mesh>> WithFarVersions => new()
    {
        { "broadleaf", far => SceneryMeshes.BroadleafTree(1, far) },
        { "pine", far => SceneryMeshes.Pine(0, far) },
        { "bush", far => SceneryMeshes.Bush(1, far) },
        { "rock", far => SceneryMeshes.Rock(2, 1.6f, far) },
        { "wheat", far => SceneryMeshes.Crop(0, far) },
        { "cabbage", far => SceneryMeshes.Crop(1, far) },
    };

    [Theory]
    [MemberData(nameof(WithFarVersions))]
    public void Far_prototypes_keep_the_shape_in_far_fewer_triangles(string name, Func<bool, Mesh> make)
    {
        var near = make(false);
        var far = make(true);
        MeshChecks.AssertWellFormed(far, name + " far");
        // At most three quarters of the near count, kept in whole numbers: a near mesh of 400
        // triangles allows a far one of 300.
        Assert.True(far.TriangleCount * 4 <= near.TriangleCount * 3, $"{name}: far {far.TriangleCount} vs near {near.TriangleCount}");
        // silhouette: height and spread within a tenth of the near mesh, so the switch does not pop
        var a = near.Bounds.Size; var b = far.Bounds.Size;
        Assert.InRange(b.Y, a.Y * 0.9f, a.Y * 1.1f);
        // The larger of width and depth is compared, so it does not matter which axis is the
        // wider. It may shrink by 15 percent but grow by only 10.
        Assert.InRange(MathF.Max(b.X, b.Z), MathF.Max(a.X, a.Z) * 0.85f, MathF.Max(a.X, a.Z) * 1.1f);
        // same colouring: the surface's average colour (weighed by area) stays within a few percent
        static Vector3 Mean(Mesh m)
        {
            var sum = Vector3.Zero; float area = 0;
            for (int t = 0; t < m.Indices.Length; t += 3)
            {
                int i0 = m.Indices[t], i1 = m.Indices[t + 1], i2 = m.Indices[t + 2];
                // The cross product's length is twice the triangle's area. The factor of two is in
                // both the sum and the total, so it cancels in the division.
                float a = Vector3.Cross(m.Positions[i1] - m.Positions[i0], m.Positions[i2] - m.Positions[i0]).Length();
                // The first corner's colour stands for the whole triangle.
                var c = m.Colors![i0];
                sum += new Vector3(c.R, c.G, c.B) * a; area += a;
            }
            return sum / area;
        }
        // A distance in 0 to 255 colour units: 12 is reached by a shift of 12 in one channel, or
        // of about 7 in all three.
        Assert.True(Vector3.Distance(Mean(near), Mean(far)) < 12f, $"{name}: far colour {Mean(far)} vs near {Mean(near)}");
    }
}
