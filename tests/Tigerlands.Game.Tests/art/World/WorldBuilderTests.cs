/*
 * Builds the world's scene tree from the art library and checks its groups (terrain, roads, water,
 * crops, scenery) for tags, names, meshes and far versions. It then builds the same world again
 * and compares the two trees, which must draw the same scenery and road meshes. The art library is
 * looked up by host, so the host field has to exist before anything else is asked for. xUnit makes
 * a new instance of the class per test, and Dispose ends that instance's host.
 */
using Tigerlands.Engine;
using Tigerlands.Game.Art;

namespace Tigerlands.Game.Tests.Art.World;

public class WorldBuilderTests : IDisposable
{
    readonly GameHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void The_world_builds_tagged_ground_and_shares_its_meshes_between_scenes()
    {
        var art = ArtLibrary.Of(host);
        var world = art.World();
        // Asking twice must give one object; the sharing of meshes checked further down is between
        // two builds of this same world.
        Assert.Same(world, art.World());
        var root = WorldBuilder.Build(host.Scenes.Active, world);
        var renderers = root.GetComponentsInChildren<MeshRenderer>();
        Assert.All(renderers, r => { Assert.NotNull(r.Material); MeshChecks.AssertWellFormed(r.Mesh!, r.Object.Name); });

        var terrain = root.Transform.Find("Terrain")!;
        // Every chunk of the square grid becomes one child, so with n chunks per side the count is
        // n * n, and a skipped or doubled chunk shows here.
        Assert.Equal(WorldTerrain.ChunksPerSide * WorldTerrain.ChunksPerSide, terrain.ChildCount);
        Assert.All(terrain.Children, c => Assert.Contains(c.Object.Tag, new[] { "Grass", "Tarren" }));
        Assert.Contains(terrain.Children, c => c.Object.Tag == "Tarren");

        var roads = root.Transform.Find("Roads")!.Children.Select(c => c.Object).ToList();
        Assert.Contains(roads, o => o.Name.StartsWith("Highway") && o.Tag == "Road");
        Assert.Contains(roads, o => o.Name.StartsWith("VillageRoad") && o.Tag == "Street");
        Assert.Contains(roads, o => o.Name == "Bridge" && o.Tag == "Street");
        Assert.All(root.Transform.Find("Water")!.Children, c => Assert.Equal("Water", c.Object.Tag));
        // Sequence equality compares order as well as content: the crop groups must stand under
        // Crops in the order of the plan's patches.
        Assert.Equal(world.Terrain.Plan.CropPatches.Select(p => p.Name), root.Transform.Find("Crops")!.Children.Select(c => c.Object.Name));
        Assert.All(root.Transform.Find("SceneryDetail")!.Children, c => Assert.True(c.Object.GetComponent<MeshRenderer>()!.CullDistance > 0));
        // far away, trees, rocks and crops are drawn from their coarser versions, which cover the same ground
        var coarsened = root.Transform.Find("Scenery")!.Children.Concat(root.Transform.Find("Crops")!.Children.SelectMany(p => p.Children))
            .Select(c => c.Object.GetComponent<MeshRenderer>()!).Where(r => r.FarMesh != null).ToList();
        Assert.NotEmpty(coarsened);
        Assert.All(coarsened, r =>
        {
            // The switch to the coarse mesh must come no nearer than 20, where it would be easy to
            // see, and no farther than the builder's own limit.
            Assert.InRange(r.FarDistance, 20f, WorldBuilder.SceneryFarDistance);
            Assert.True(r.FarMesh!.TriangleCount < r.Mesh!.TriangleCount, r.Object.Name);
            // Centres less than 1.5 apart keep an object from visibly jumping when the renderer
            // swaps meshes.
            Assert.True(System.Numerics.Vector3.Distance(r.Mesh.Bounds.Center, r.FarMesh.Bounds.Center) < 1.5f, r.Object.Name);
        });
        Assert.All(root.Transform.Find("Crops")!.Children, p => Assert.All(p.Children, c => Assert.NotNull(c.Object.GetComponent<MeshRenderer>()!.FarMesh)));

        // a second scene of the same world draws the same mesh objects, not copies
        var again = WorldBuilder.Build(host.Scenes.Active, world);
        var first = root.Transform.Find("Scenery")!.GetChild(0).Object.GetComponent<MeshRenderer>()!.Mesh;
        Assert.Same(first, again.Transform.Find("Scenery")!.GetChild(0).Object.GetComponent<MeshRenderer>()!.Mesh);
        // the roads too: each piece once per build, under the name of its mesh, the same meshes every time
        Mesh[] RoadMeshes(SceneObject world) => [.. world.Transform.Find("Roads")!.Children.Where(c => c.Object.Name != "Bridge")
            .Select(c => c.Object.GetComponent<MeshRenderer>()!.Mesh!)];
        // The bridge hangs under Roads too, but it is left out because the list is compared with
        // the meshes of world.Roads.
        var roadMeshes = RoadMeshes(root);
        Assert.Equal(world.Roads.SelectMany(r => r.Meshes), roadMeshes);
        Assert.Equal(roadMeshes.Length, roadMeshes.Select(m => m.Name).Distinct().Count());
        // Names are unique among the meshes, so matching both lists in order ties each object to
        // its own mesh.
        Assert.Equal(roads.Where(o => o.Name != "Bridge").Select(o => o.Name), roadMeshes.Select(m => m.Name));
        Assert.Equal(roadMeshes, RoadMeshes(again));
    }
}
