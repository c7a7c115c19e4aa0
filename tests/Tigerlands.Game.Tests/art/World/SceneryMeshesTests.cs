using Tigerlands.Engine;
using Tigerlands.Game.Art;

namespace Tigerlands.Game.Tests.Art;

public class SceneryMeshesTests
{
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
                var p = new System.Numerics.Vector2(t.M41, t.M43);
                foreach (var road in plan.Roads) Assert.False(road.Contains(p), $"{batch.Mesh.Name} on {road.Name} at {p}");
                Assert.True(world.Terrain.HeightAt(p.X, p.Y) > plan.WaterLevel, $"{batch.Mesh.Name} in water at {p}");
            }
        var merged = WorldBuilder.MergeScenery(world);
        Assert.Equal(world.Scenery.Batches.Sum(b => b.Transforms.Count * b.Mesh.TriangleCount), merged.Sum(m => m.mesh.TriangleCount));
        Assert.All(merged, m => Assert.True(m.mesh.Positions.Length <= WorldBuilder.MaxVertices));
    }
}
