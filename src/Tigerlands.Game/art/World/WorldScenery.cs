/*
 * Fills one list of instance transforms per scenery prototype, so a world's trees, rocks, grass,
 * houses and fences can be drawn as batches. All the work happens in the WorldScenery constructor,
 * which reads heights and shapes from the terrain and its plan. Random scatter passes come first
 * and use Free to test a spot and Put to add an instance; village, fences and den follow by fixed
 * rules. The passes share one random generator, so their order is part of the result. The batches
 * are published only after the last pass.
 */
using System.Numerics;
using Tigerlands.Engine;

namespace Tigerlands.Game.Art;

/// <summary>One prototype mesh drawn many times: the data an instancing renderer wants.</summary>
public sealed class InstanceBatch
{
    public required Mesh Mesh { get; init; }
    /// <summary>The same prototype in fewer triangles for far away; null where the near mesh is cheap already.</summary>
    public Mesh? FarMesh { get; init; }
    public required Material Material { get; init; }
    /// <summary>
    /// Each matrix takes prototype space to world space as scale, then turn about Y, then
    /// translation. WorldMapImage reads the scale back from the first row's length, which works
    /// because the scale is uniform.
    /// </summary>
    public List<Matrix4x4> Transforms { get; } = [];
    /// <summary>Scenery kind ("Tree", "Rock", "Grass", ...), for colliders and culling distances.</summary>
    public string Kind { get; init; } = "";
    /// <summary>What each instance blocks, in the prototype's space (none for what is walked through).</summary>
    public IReadOnlyList<ScenerySolid> Solids { get; init; } = [];
}

/// <summary>
/// Where every tree, rock, bush, tuft, flower and house stands: instance lists per prototype, placed
/// deterministically from the terrain's seed, kept off roads, water and the levels' open places.
/// </summary>
public sealed class WorldScenery
{
    public IReadOnlyList<InstanceBatch> Batches { get; }
    public WorldTerrain Terrain { get; }

    public WorldScenery(WorldTerrain terrain, ArtLibrary art)
    {
        Terrain = terrain;
        var plan = terrain.Plan;
        // Each draw shifts all later ones, so adding, removing or reordering a draw moves
        // everything scattered after it. Houses, fences and den draw nothing.
        var rnd = new Random(terrain.Seed * 7919 + 3);
        var density = new Noise(terrain.Seed + 101);
        var mat = art.Scenery;
        InstanceBatch B(Mesh m, string kind, Mesh? far = null, ScenerySolid[]? solids = null) =>
            new() { Mesh = m, FarMesh = far, Material = mat, Kind = kind, Solids = solids ?? [] };
        // The same index goes to the near mesh, the far mesh and the solids, so that all three
        // describe one tree.
        var broad = Enumerable.Range(0, 4).Select(i => B(SceneryMeshes.BroadleafTree(i), "Tree", SceneryMeshes.BroadleafTree(i, far: true), ScenerySolids.Broadleaf(i))).ToArray();
        var pines = Enumerable.Range(0, 2).Select(i => B(SceneryMeshes.Pine(i), "Tree", SceneryMeshes.Pine(i, far: true), ScenerySolids.Pine(i))).ToArray();
        var bushes = Enumerable.Range(0, 3).Select(i => B(SceneryMeshes.Bush(i), "Bush", SceneryMeshes.Bush(i, far: true))).ToArray();
        var rocks = Enumerable.Range(0, 4).Select(i =>
        {
            var rock = SceneryMeshes.Rock(i, 1 + i * 0.3f);
            return B(rock, "Rock", SceneryMeshes.Rock(i, 1 + i * 0.3f, far: true), ScenerySolids.Rock(rock));
        }).ToArray();
        var tufts = Enumerable.Range(0, 3).Select(i => B(SceneryMeshes.GrassTuft(i), "Grass")).ToArray();
        var flowers = Enumerable.Range(0, 4).Select(i => B(SceneryMeshes.Flowers(i), "Flowers")).ToArray();
        var houses = Enumerable.Range(0, 3).Select(i => B(SceneryMeshes.House(i), "House", solids: ScenerySolids.House(i))).ToArray();
        var fence = B(SceneryMeshes.Fence(), "Fence");
        var den = B(SceneryMeshes.Den(), "Den", solids: ScenerySolids.Den());

        // The village circle of 14 is smaller than the village itself (34), so scattered trees can
        // still stand near the houses, while the farmland is closed over its full radius.
        var keepClear = new List<GroundArea>
        {
            new("den", plan.Den.Center, 16), new("clearing", plan.Forest.Center, 16), new("village", plan.Village.Center, 14),
            new("outpost", plan.Outpost.Center, plan.Outpost.Radius + 4), new("farm", plan.Farmland.Center, plan.Farmland.Radius),
            new("bridge", plan.BridgeCenter, 20),
        };
        // Paths report float.MaxValue far away, which passes these tests. Their distances are only
        // sure to be found up to 12 units past the path's edge, so keep the margin below 12 for
        // roads and below 10 for the river, which adds 2.
        bool Free(Vector2 p, float margin)
        {
            if (MathF.Abs(p.X) > WorldPlan.HalfSize - 2 || MathF.Abs(p.Y) > WorldPlan.HalfSize - 2) return false;
            foreach (var road in plan.Roads) if (road.DistanceTo(p) < road.Width * 0.5f + margin) return false;
            if (plan.River.DistanceTo(p) < plan.River.Width * 0.5f + margin + 2) return false;
            if (Vector2.Distance(p, plan.Lake.Center) < plan.Lake.Radius * 1.2f + margin) return false;
            foreach (var a in keepClear) if (Vector2.Distance(p, a.Center) < a.Radius + margin) return false;
            // The height comes last because it costs the most noise sampling.
            return terrain.HeightAt(p.X, p.Y) > plan.WaterLevel + 0.8f;
        }
        // The offset is at most half a cell each way: on the 7 unit grid with cell 6, neighbouring
        // points stay at least 1 unit apart along the grid.
        Vector2 Jitter(float x, float z, float cell) => new(x + (float)(rnd.NextDouble() - 0.5) * cell, z + (float)(rnd.NextDouble() - 0.5) * cell);
        // Sink grows with scale so that large instances are buried in proportion. The yaw costs
        // one further draw per instance placed.
        void Put(InstanceBatch b, Vector2 p, float scale, float sink = 0.1f)
        {
            float yaw = (float)(rnd.NextDouble() * MathF.Tau);
            var pos = terrain.OnGround(p, -sink * scale);
            b.Transforms.Add(Matrix4x4.CreateScale(scale) * Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(pos));
        }
        float Dist(Vector2 p, GroundArea a) => Vector2.Distance(p, a.Center);

        // forest, hills, scattered trees
        for (float x = -WorldPlan.HalfSize; x < WorldPlan.HalfSize; x += 7)
            for (float z = -WorldPlan.HalfSize; z < WorldPlan.HalfSize; z += 7)
            {
                var p = Jitter(x, z, 6);
                float forest = 1 - Math.Clamp(Dist(p, plan.Forest) / plan.Forest.Radius, 0, 1);
                float n = density.Fbm(p.X / 60, p.Y / 60, 2);
                float hills = 1 - Math.Clamp(Dist(p, plan.RockyHills) / plan.RockyHills.Radius, 0, 1);
                float edge = MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Y)) > 240 ? 0.45f : 0;
                // Inside the forest the chance runs from 0.55 at the rim to 0.95 at the centre.
                // Outside it is 0.025, plus up to 0.08 times the noise, plus 0.225 in the edge
                // belt.
                float treeChance = forest > 0 ? 0.55f + forest * 0.4f : 0.025f + MathF.Max(0, n) * 0.08f + edge * 0.5f;
                if (hills > 0.15f) treeChance = 0.05f;
                // One roll serves trees and bushes. A spot that wins a tree but fails its margin
                // of 3 can still take a bush, which needs only 1.5.
                double roll = rnd.NextDouble();
                if (roll < treeChance && Free(p, 3))
                {
                    bool pine = hills > 0 || edge > 0 || (forest > 0 && density.Value(p.X / 30, p.Y / 30) > 0.15f);
                    var batch = pine ? pines[rnd.Next(pines.Length)] : broad[rnd.Next(broad.Length)];
                    Put(batch, p, 0.8f + (float)rnd.NextDouble() * 0.5f, 0.05f);
                }
                else if (roll < treeChance + (forest > 0 ? 0.25f : 0.05f) && Free(p, 1.5f))
                    Put(bushes[rnd.Next(bushes.Length)], p, 0.8f + (float)rnd.NextDouble() * 0.6f);
                double rockRoll = rnd.NextDouble();
                float rockChance = hills > 0.1f ? 0.35f + hills * 0.3f : 0.015f + edge * 0.2f;
                // Rocks get their own point, drawn even if the roll fails, and are not tested
                // against the tree or bush of the same cell.
                var rockAt = Jitter(x, z, 6);
                if (rockRoll < rockChance && Free(rockAt, 1.5f))
                    Put(rocks[rnd.Next(rocks.Length)], rockAt, 0.6f + (float)rnd.NextDouble() * (hills > 0.1f ? 2.2f : 1f), 0.25f);
            }

        // rocks along the river banks
        var rp = plan.River.Points;
        // Path points lie about two units apart, so this tries a rock roughly every 12 units.
        for (int i = 0; i < rp.Count; i += 6)
        {
            var side = rnd.Next(2) == 0 ? -1 : 1;
            var dir = Vector2.Normalize(rp[Math.Min(i + 1, rp.Count - 1)] - rp[Math.Max(i - 1, 0)]);
            var p = rp[i] + new Vector2(-dir.Y, dir.X) * side * (plan.River.Width * 0.5f + 6f + (float)rnd.NextDouble() * 4);
            // Free is not used here: its height limit of 0.8 above water would refuse the lower
            // banks. The z test is needed because the river's course runs on past the world's
            // north edge.
            if (Vector2.Distance(p, plan.BridgeCenter) > 14 && MathF.Abs(p.Y) < WorldPlan.HalfSize - 4 && terrain.HeightAt(p.X, p.Y) > plan.WaterLevel + 0.3f
                && Vector2.Distance(p, plan.Lake.Center) > plan.Lake.Radius * 1.2f)
                Put(rocks[rnd.Next(rocks.Length)], p, 0.5f + (float)rnd.NextDouble() * 0.7f, 0.3f);
        }

        // grass tufts and flowers over open ground
        for (float x = -WorldPlan.HalfSize; x < WorldPlan.HalfSize; x += 3.2f)
            for (float z = -WorldPlan.HalfSize; z < WorldPlan.HalfSize; z += 3.2f)
            {
                var p = Jitter(x, z, 3);
                float n = density.Fbm(p.X / 25 + 40, p.Y / 25, 2);
                // Low noise leaves whole patches bare; elsewhere about 45 percent of the points
                // are dropped at random.
                if (n < -0.05f || rnd.NextDouble() > 0.55) continue;
                if (Dist(p, plan.RockyHills) < plan.RockyHills.Radius * 0.7f || !Free(p, 0.5f)) continue;
                if (rnd.NextDouble() < 0.08) Put(flowers[rnd.Next(flowers.Length)], p, 1f, 0);
                else Put(tufts[rnd.Next(tufts.Length)], p, 0.8f + (float)rnd.NextDouble() * 0.8f, 0.02f);
            }

        // the village: houses on both sides of the road, their doors (+Z) facing it
        var road = plan.VillageRoad;
        // Nearest gives 0 along when no segment is near, so a village centre moved far from the
        // road would gather the houses at the road's start.
        var (_, mid, _) = road.Nearest(plan.Village.Center);
        int house = 0;
        foreach (var (ds, side) in new[] { (-24f, 1), (-10f, -1), (4f, 1), (16f, -1), (28f, 1) })
        {
            var (p, dir) = PointAndDirection(road, mid + ds);
            var normal = new Vector2(-dir.Y, dir.X) * side;
            var at = p + normal * (road.Width * 0.5f + 7f);
            // Skipping before the counter advances keeps the house prototypes in turn.
            if (plan.River.DistanceTo(at) < plan.River.Width + 6) continue;
            // door towards the road: local +Z onto -normal
            float yaw = MathF.Atan2(-normal.X, -normal.Y);
            var pos = terrain.OnGround(at, -0.3f);
            houses[house++ % houses.Length].Transforms.Add(Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(pos));
        }

        // fences around the farmland
        var fc = plan.Farmland.Center;
        float fr = plan.Farmland.Radius - 4;
        for (int i = 0; i < 64; i++)
        {
            float a = i * MathF.Tau / 64;
            var p = fc + new Vector2(MathF.Cos(a), MathF.Sin(a)) * fr;
            bool onRoad = plan.Roads.Any(r => r.DistanceTo(p) < r.Width * 0.5f + 3);
            if (onRoad) continue;
            var pos = terrain.OnGround(p);
            // This turn lays the piece's local X along the circle's tangent (-sin a, cos a). At
            // radius 42 the 64 pieces stand about 4.1 units apart.
            fence.Transforms.Add(Matrix4x4.CreateRotationY(-a - MathF.PI / 2) * Matrix4x4.CreateTranslation(pos));
        }

        var dc = plan.Den.Center;
        // the open side of the ring faces the den entrance (+x, -z), the outcrop rises behind
        den.Transforms.Add(Matrix4x4.CreateRotationY(MathF.PI * 0.25f) * Matrix4x4.CreateTranslation(terrain.OnGround(dc, -0.4f)));

        // A prototype that was never placed still has its batch here, with an empty transform
        // list.
        Batches = [.. broad, .. pines, .. bushes, .. rocks, .. tufts, .. flowers, .. houses, fence, den];
    }

    public int InstanceCount => Batches.Sum(b => b.Transforms.Count);

    /// <summary>
    /// Clamps the distance to the path, then takes the first segment whose end reaches it. With
    /// distances 0, 2, 4 and along 3, that is the second segment at its midpoint. The path needs at
    /// least two points.
    /// </summary>
    static (Vector2 point, Vector2 direction) PointAndDirection(GroundPath path, float along)
    {
        var pts = path.Points; var ds = path.Distances;
        along = Math.Clamp(along, 0, path.Length);
        for (int i = 0; i + 1 < pts.Count; i++)
            if (ds[i + 1] >= along)
                return (Vector2.Lerp(pts[i], pts[i + 1], (along - ds[i]) / MathF.Max(ds[i + 1] - ds[i], 1e-4f)), Vector2.Normalize(pts[i + 1] - pts[i]));
        return (pts[^1], Vector2.Normalize(pts[^1] - pts[^2]));
    }
}
