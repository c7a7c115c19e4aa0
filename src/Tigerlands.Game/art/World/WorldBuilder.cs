using System.Numerics;
using Tigerlands.Engine;

namespace Tigerlands.Game.Art;

/// <summary>Everything generated for the one world: ground, placement data and scenery lists.</summary>
public sealed class WorldArt
{
    public WorldTerrain Terrain { get; }
    public WorldLayout Layout { get; }
    public ArtLibrary Art { get; }

    /// <summary>Where every tree, rock and house stands; placed on first use (the kept meshes do not need it).</summary>
    public WorldScenery Scenery => scenery.Value;

    public WorldArt(ArtLibrary art, int seed = 1)
    {
        Art = art;
        Terrain = new WorldTerrain(seed, cache: art.Cache);
        Layout = new WorldLayout(Terrain);
        scenery = new Lazy<WorldScenery>(() => new WorldScenery(Terrain, art));
        big = new Lazy<List<MergedScenery>>(() => Kept("scenery", () => WorldBuilder.MergeScenery(this, b => !WorldBuilder.IsDetail(b))));
        detail = new Lazy<List<MergedScenery>>(() => Kept("detail", () => WorldBuilder.MergeScenery(this, WorldBuilder.IsDetail, "Detail")));
        crops = new Lazy<List<MergedScenery>[]>(() =>
            [.. Terrain.Plan.CropPatches.Select((patch, i) => Kept("crops" + i, () => WorldBuilder.CropPatchPieces(Terrain, patch, i)))]);
        solids = new Lazy<List<ScenerySolid>>(() => ScenerySolids.Place(Scenery, Terrain));
        roads = new Lazy<RoadPieces[]>(() =>
        [
            new(Terrain.Plan.Highway, WorldBuilder.RoadMeshes(this, Terrain.Plan.Highway, 8f)),
            new(Terrain.Plan.VillageRoad, WorldBuilder.RoadMeshes(this, Terrain.Plan.VillageRoad, 6f)),
        ]);
    }

    readonly Lazy<RoadPieces[]> roads;

    /// <summary>The highway's and the village road's surfaces in pieces (made once, like the merged scenery).</summary>
    public IReadOnlyList<RoadPieces> Roads => roads.Value;

    readonly Lazy<WorldScenery> scenery;
    readonly Lazy<List<ScenerySolid>> solids;

    // Merged meshes from the library's cache when it holds them for this seed; made (and kept there) otherwise.
    List<MergedScenery> Kept(string part, Func<List<MergedScenery>> make)
    {
        if (Art.Cache == null) return make();
        var meshes = Art.Cache.Meshes($"world{Terrain.Seed}.{part}", () => [.. make().SelectMany(m => new[] { m.Mesh, m.FarMesh })]);
        var list = new List<MergedScenery>(meshes.Length / 2);
        for (int i = 0; i + 1 < meshes.Length; i += 2)
            list.Add(new MergedScenery(meshes[i]!.Name, meshes[i]!, meshes[i + 1]));
        return list;
    }

    /// <summary>What every standing thing of the world blocks, one entry per shape, in world space.</summary>
    public IReadOnlyList<ScenerySolid> Solids => solids.Value;

    readonly Lazy<List<MergedScenery>[]> crops;

    /// <summary>The pieces of each crop patch, in the plan's order (made once, like the merged scenery).</summary>
    public IReadOnlyList<IReadOnlyList<MergedScenery>> CropPieces => crops.Value;

    readonly Lazy<List<MergedScenery>> big, detail;

    /// <summary>Trees, rocks, bushes, houses merged per cell (made once, shared by every scene built from this world).</summary>
    public IReadOnlyList<MergedScenery> MergedScenery => big.Value;

    /// <summary>Grass and flowers merged per cell.</summary>
    public IReadOnlyList<MergedScenery> MergedDetail => detail.Value;
}

/// <summary>One road's surface: a mesh per piece along it, named after the road and the piece's number.</summary>
public sealed record RoadPieces(GroundPath Path, IReadOnlyList<Mesh> Meshes);

/// <summary>The scenery of one cell (or crop piece) as one mesh, and the same instances from their far prototypes (null when none has one).</summary>
public sealed record MergedScenery(string Name, Mesh Mesh, Mesh? FarMesh);

/// <summary>
/// Turns <see cref="WorldArt"/> into scene objects: terrain chunks (tagged with their ground), scenery merged
/// per cell into one mesh (with its far version), road pieces tagged "Road"/"Street", water surfaces tagged "Water", crop patches,
/// the outpost and the bridge. Returns the root "World".
/// </summary>
public static class WorldBuilder
{
    /// <summary>Largest vertex count of one merged mesh (GPU index buffers are 16-bit).</summary>
    public const int MaxVertices = 60000;

    /// <summary>Grass and flowers are not drawn farther than this from the camera.</summary>
    public const float DetailCullDistance = 70f;

    /// <summary>Scenery farther than this from the camera is drawn from its far prototypes.</summary>
    public const float SceneryFarDistance = 40f;

    /// <summary>Crop plants are small: their coarser version takes over nearer than the trees'.</summary>
    public const float CropFarDistance = 25f;

    /// <summary>Cells of scenery per side of a terrain chunk: smaller cells are culled and coarsened closer to what is seen.</summary>
    public const int CellsPerChunkSide = 2;

    public static SceneObject Build(Scene scene, WorldArt world)
    {
        var art = world.Art;
        var root = scene.CreateObject("World");
        var terrainRoot = scene.CreateObject("Terrain", root.Transform);
        foreach (var chunk in world.Terrain.Chunks)
        {
            var o = scene.CreateObject(chunk.Mesh.Name, terrainRoot.Transform);
            o.Tag = chunk.GroundTag;
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = chunk.Mesh;
            r.Material = art.Terrain;
            r.CastShadows = false;
        }

        // big scenery and small ground detail apart, so detail can be culled much nearer than trees
        AddCells(scene, scene.CreateObject("Scenery", root.Transform), world.MergedScenery, art.Scenery, SceneryFarDistance);
        foreach (var r in AddCells(scene, scene.CreateObject("SceneryDetail", root.Transform), world.MergedDetail, art.Scenery, 0f))
        {
            r.CastShadows = false;
            r.CullDistance = DetailCullDistance;
        }

        var roads = scene.CreateObject("Roads", root.Transform);
        var plan = world.Terrain.Plan;
        foreach (var road in world.Roads)
            foreach (var mesh in road.Meshes)
            {
                var o = scene.CreateObject(mesh.Name, roads.Transform);
                o.Tag = road.Path.GroundTag;
                var r = o.AddComponent<MeshRenderer>();
                r.Mesh = mesh;
                r.Material = road.Path == plan.Highway ? art.Highway : art.VillageRoad;
                r.CastShadows = false;
            }
        var bridge = scene.CreateObject("Bridge", roads.Transform);
        bridge.Tag = plan.VillageRoad.GroundTag;
        var (bridgePos, bridgeYaw) = BridgePose(world);
        bridge.Transform.LocalPosition = bridgePos;
        bridge.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, bridgeYaw);
        var br = bridge.AddComponent<MeshRenderer>();
        br.Mesh = SceneryMeshes.Bridge(30, plan.VillageRoad.Width + 1);
        br.Material = art.Scenery;

        var water = scene.CreateObject("Water", root.Transform);
        AddWater(scene, water, world);

        var crops = scene.CreateObject("Crops", root.Transform);
        // in pieces, so the rows beyond the near distance are drawn from the coarser plants
        for (int i = 0; i < plan.CropPatches.Count; i++)
            AddCells(scene, scene.CreateObject(plan.CropPatches[i].Name, crops.Transform), world.CropPieces[i], art.Scenery, CropFarDistance);

        var outpost = OutpostArt.Build(scene, world);
        outpost.Transform.SetParent(root.Transform, false);
        return root;
    }

    /// <summary>One renderer per cell under <paramref name="parent"/>, drawing its far mesh (where it has one) beyond <paramref name="farDistance"/>.</summary>
    static List<MeshRenderer> AddCells(Scene scene, SceneObject parent, IReadOnlyList<MergedScenery> cells, Material material, float farDistance)
    {
        var renderers = new List<MeshRenderer>(cells.Count);
        foreach (var cell in cells)
        {
            var r = scene.CreateObject(cell.Name, parent.Transform).AddComponent<MeshRenderer>();
            r.Mesh = cell.Mesh;
            r.Material = material;
            if (cell.FarMesh != null)
            {
                r.FarMesh = cell.FarMesh;
                r.FarDistance = farDistance;
            }
            renderers.Add(r);
        }
        return renderers;
    }

    /// <summary>Grass tufts and flowers: many, tiny, only worth drawing near the camera.</summary>
    public static bool IsDetail(InstanceBatch b) => b.Kind is "Grass" or "Flowers";

    /// <summary>
    /// The scenery instances (all, or those <paramref name="include"/> picks) merged per cell, split when a
    /// mesh would get too big; beside each mesh the same instances built from their far prototypes.
    /// </summary>
    public static List<MergedScenery> MergeScenery(WorldArt world, Func<InstanceBatch, bool>? include = null, string prefix = "Scenery")
    {
        int n = WorldTerrain.ChunksPerSide * CellsPerChunkSide;
        float cellSize = WorldTerrain.ChunkSize / CellsPerChunkSide;
        var perCell = new List<(InstanceBatch batch, Matrix4x4 t)>[n * n];
        foreach (var batch in world.Scenery.Batches.Where(b => include == null || include(b)))
            foreach (var t in batch.Transforms)
            {
                int cx = Math.Clamp((int)((t.M41 + WorldPlan.HalfSize) / cellSize), 0, n - 1);
                int cz = Math.Clamp((int)((t.M43 + WorldPlan.HalfSize) / cellSize), 0, n - 1);
                (perCell[cz * n + cx] ??= []).Add((batch, t));
            }
        var result = new MergedScenery[n * n][];
        Parallel.For(0, n * n, i =>
        {
            var list = perCell[i];
            if (list == null) { result[i] = []; return; }
            var parts = new List<MergedScenery>();
            var near = new MeshBuilder();
            var far = new MeshBuilder();
            bool anyFar = false;
            void Flush()
            {
                string name = $"{prefix}_{i % n}_{i / n}_{parts.Count}";
                parts.Add(new MergedScenery(name, near.ToMesh(name), anyFar ? far.ToMesh(name + "_Far") : null));
                near = new MeshBuilder();
                far = new MeshBuilder();
                anyFar = false;
            }
            foreach (var (batch, t) in list)
            {
                // the far prototype never has more vertices than the near one, so the near count decides the split
                if (near.VertexCount + batch.Mesh.Positions.Length > MaxVertices) Flush();
                near.Append(batch.Mesh, t);
                far.Append(batch.FarMesh ?? batch.Mesh, t);
                anyFar |= batch.FarMesh != null;
            }
            if (near.VertexCount > 0) Flush();
            result[i] = [.. parts];
        });
        return result.SelectMany(r => r).ToList();
    }

    static (Vector3 pos, float yaw) BridgePose(WorldArt world)
    {
        var plan = world.Terrain.Plan;
        var c = plan.BridgeCenter;
        var (_, along, seg) = plan.VillageRoad.Nearest(c);
        var pts = plan.VillageRoad.Points;
        var dir = Vector2.Normalize(pts[Math.Min(seg + 1, pts.Count - 1)] - pts[seg]);
        float deck = DeckHeight(world);
        _ = along;
        return (new Vector3(c.X, deck - 0.1f, c.Y), MathF.Atan2(dir.X, dir.Y));
    }

    static float DeckHeight(WorldArt world)
    {
        var plan = world.Terrain.Plan;
        var c = plan.BridgeCenter;
        var (_, along, _) = plan.VillageRoad.Nearest(c);
        float h = plan.WaterLevel + 1.5f;
        foreach (var d in new[] { -16f, 16f })
        {
            var p = PointAlong(plan.VillageRoad, along + d);
            h = MathF.Max(h, world.Terrain.HeightAt(p.X, p.Y) + 0.1f);
        }
        return h;
    }

    static Vector2 PointAlong(GroundPath path, float s)
    {
        var pts = path.Points; var ds = path.Distances;
        s = Math.Clamp(s, 0, path.Length);
        for (int i = 0; i + 1 < pts.Count; i++)
            if (ds[i + 1] >= s) return Vector2.Lerp(pts[i], pts[i + 1], (s - ds[i]) / MathF.Max(ds[i + 1] - ds[i], 1e-4f));
        return pts[^1];
    }

    /// <summary>The pieces of a road's surface: a strip on the ground along its points, broken where it leaves the world, at the bridge and at the highway.</summary>
    internal static List<Mesh> RoadMeshes(WorldArt world, GroundPath path, float vPerUnit)
    {
        var t = world.Terrain;
        var plan = t.Plan;
        var pts = path.Points;
        var bridge = plan.BridgeCenter;
        bool isVillage = path == plan.VillageRoad;
        const int across = 4;
        var pieces = new List<Mesh>();
        var b = new MeshBuilder();
        var m = b.Mark();
        int prevRow = -1;
        float pieceStart = -1;

        void Flush(bool keepLastRow)
        {
            var keep = new List<(Vector3 pos, Vector2 uv)>();
            if (keepLastRow && prevRow >= 0)
                for (int k = 0; k <= across; k++) keep.Add((b.GetPosition(prevRow + k), b.GetUV(prevRow + k)));
            if (b.TriangleCount > 0)
            {
                b.Finish(m, Shading.Smooth);
                pieces.Add(b.ToMesh($"{path.Name}_{pieces.Count}"));
            }
            b = new MeshBuilder();
            m = b.Mark();
            prevRow = -1;
            pieceStart = -1;
            // the next piece starts with the last row again so pieces join without a gap
            if (keep.Count > 0)
            {
                prevRow = 0;
                foreach (var (pos, uv) in keep) b.AddVertex(pos, uv);
            }
        }

        for (int i = 0; i < pts.Count; i++)
        {
            var p = pts[i];
            bool inside = MathF.Abs(p.X) <= WorldPlan.HalfSize && MathF.Abs(p.Y) <= WorldPlan.HalfSize;
            bool onBridge = isVillage && Vector2.Distance(p, bridge) < 14f;
            // the village road stops at the highway's edge so the two surfaces never overlap
            bool onHighway = isVillage && plan.Highway.DistanceTo(p) < plan.Highway.Width * 0.5f + 0.3f;
            if (!inside || onBridge || onHighway)
            {
                Flush(false);
                continue;
            }
            var dir = Vector2.Normalize(pts[Math.Min(i + 1, pts.Count - 1)] - pts[Math.Max(i - 1, 0)]);
            var side = new Vector2(-dir.Y, dir.X);
            int row = b.VertexCount;
            for (int k = 0; k <= across; k++)
            {
                float u = k / (float)across;
                var q = p + side * (u - 0.5f) * path.Width;
                float h = t.HeightAt(q.X, q.Y) + 0.12f;
                b.AddVertex(new Vector3(q.X, h, q.Y), new Vector2(u, path.Distances[i] / vPerUnit / (isVillage ? 1f : 2f)));
            }
            if (prevRow >= 0)
                for (int k = 0; k < across; k++)
                    b.AddQuad(prevRow + k, prevRow + k + 1, row + k + 1, row + k);
            prevRow = row;
            if (pieceStart < 0) pieceStart = path.Distances[i];
            if (path.Distances[i] - pieceStart > 60f) Flush(true);
        }
        Flush(false);
        return pieces;
    }

    static void AddWater(Scene scene, SceneObject parent, WorldArt world)
    {
        var plan = world.Terrain.Plan;
        var art = world.Art;
        float y = plan.WaterLevel;
        var b = new MeshBuilder();
        var m = b.Mark();
        var lake = plan.Lake;
        int segs = 40;
        float r = lake.Radius * 1.35f + 6;
        int c = b.AddVertex(new Vector3(lake.Center.X, y, lake.Center.Y), lake.Center / 12f);
        for (int i = 0; i <= segs; i++)
        {
            float a = -i * MathF.Tau / segs;
            var p = lake.Center + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
            b.AddVertex(new Vector3(p.X, y, p.Y), p / 12f);
        }
        for (int i = 0; i < segs; i++) b.AddTriangle(c, c + 1 + i, c + 2 + i);
        b.Finish(m, Shading.Smooth);
        var lo = scene.CreateObject("Lake", parent.Transform);
        lo.Tag = "Water";
        var lr = lo.AddComponent<MeshRenderer>();
        lr.Mesh = b.ToMesh("Lake");
        lr.Material = art.Water;
        lr.CastShadows = false;

        // the river ribbon stops where the lake disc begins so the two never overlap
        var rb = new MeshBuilder();
        var rm = rb.Mark();
        var pts = plan.River.Points;
        int prev = -1;
        float w = plan.River.Width + 9;
        for (int i = 0; i < pts.Count; i++)
        {
            var p = pts[i];
            if (Vector2.Distance(p, lake.Center) < r - 4) { prev = -1; continue; }
            var dir = Vector2.Normalize(pts[Math.Min(i + 1, pts.Count - 1)] - pts[Math.Max(i - 1, 0)]);
            var side = new Vector2(-dir.Y, dir.X);
            int row = rb.VertexCount;
            var a = p - side * w * 0.5f; var bb = p + side * w * 0.5f;
            rb.AddVertex(new Vector3(a.X, y, a.Y), a / 12f);
            rb.AddVertex(new Vector3(bb.X, y, bb.Y), bb / 12f);
            if (prev >= 0) rb.AddQuad(prev, prev + 1, row + 1, row);
            prev = row;
        }
        rb.Finish(rm, Shading.Smooth);
        var ro = scene.CreateObject("River", parent.Transform);
        ro.Tag = "Water";
        var rr = ro.AddComponent<MeshRenderer>();
        rr.Mesh = rb.ToMesh("River");
        rr.Material = art.Water;
        rr.CastShadows = false;
    }

    /// <summary>Side of the square pieces a crop patch is drawn in.</summary>
    public const float CropPieceSize = 10f;

    /// <summary>
    /// Rows of crop plants filling a patch (wheat or cabbages alternately), as one mesh per square piece of
    /// the patch, each with the same plants in the same places from the coarser prototype.
    /// </summary>
    public static List<MergedScenery> CropPatchPieces(WorldTerrain terrain, GroundRect patch, int variant)
    {
        var plant = SceneryMeshes.Crop(variant % 2);
        var farPlant = SceneryMeshes.Crop(variant % 2, far: true);
        int across = Math.Max(1, (int)MathF.Ceiling(patch.Size.X / CropPieceSize)), deep = Math.Max(1, (int)MathF.Ceiling(patch.Size.Y / CropPieceSize));
        var pieces = new (MeshBuilder near, MeshBuilder far)?[across * deep];
        var rnd = new Random(800 + variant);
        float yaw = patch.YawDegrees * MathF.PI / 180f;
        float step = variant % 2 == 0 ? 1.3f : 1.6f;
        for (float x = -patch.Size.X * 0.5f + 1; x <= patch.Size.X * 0.5f - 1; x += step)
            for (float z = -patch.Size.Y * 0.5f + 1; z <= patch.Size.Y * 0.5f - 1; z += step * 1.2f)
            {
                var local = new Vector2(x, z);
                var world = patch.Center + new Vector2(local.X * MathF.Cos(yaw) + local.Y * MathF.Sin(yaw), -local.X * MathF.Sin(yaw) + local.Y * MathF.Cos(yaw));
                var pos = terrain.OnGround(world);
                float s = 0.8f + (float)rnd.NextDouble() * 0.4f;
                float turn = (float)rnd.NextDouble() * 6.28f;
                int px = Math.Clamp((int)((x + patch.Size.X * 0.5f) / CropPieceSize), 0, across - 1);
                int pz = Math.Clamp((int)((z + patch.Size.Y * 0.5f) / CropPieceSize), 0, deep - 1);
                var (near, far) = pieces[pz * across + px] ??= (new MeshBuilder(), new MeshBuilder());
                if (near.VertexCount > MaxVertices - plant.Positions.Length) continue;
                var t = Matrix4x4.CreateScale(s) * Matrix4x4.CreateRotationY(turn) * Matrix4x4.CreateTranslation(pos);
                near.Append(plant, t);
                far.Append(farPlant, t);
            }
        var result = new List<MergedScenery>();
        for (int k = 0; k < pieces.Length; k++)
            if (pieces[k] is { near.VertexCount: > 0 } p)
            {
                string name = $"{patch.Name}_{k % across}_{k / across}";
                result.Add(new MergedScenery(name, p.near.ToMesh(name), p.far.ToMesh(name + "_Far")));
            }
        return result;
    }
}
